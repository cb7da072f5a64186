namespace Shell.Events;

// The listener list of every form is a multicast delegate. Delegates are immutable values with
// exactly the semantics this event needs: equality by (target, method), duplicates allowed,
// removal of the last occurrence (or the last contiguous run for a combined delegate), and a
// broadcast that keeps the list it started with when listeners change during it.

/// <summary>A named event without arguments and an ordered list of listeners.</summary>
public sealed class ZxEvent
{
    private Action? _listeners;

    public ZxEvent(string name) => EventName = name;

    /// <summary>A label only; nothing looks an event up by it.</summary>
    public string EventName { get; set; }

    /// <summary>The current listener list (null when empty); invoking it is the same as <see cref="Broadcast"/>.</summary>
    public Action? Listeners => _listeners;

    public void AddListener(Action callback) => _listeners += callback;

    public void RemoveListener(Action callback) => _listeners -= callback;

    public void Broadcast() => _listeners?.Invoke();

    public void Clear() => _listeners = null;
}

/// <summary>A named event with one argument and an ordered list of listeners.</summary>
public sealed class ZxEvent<T1>
{
    private Action<T1>? _listeners;

    public ZxEvent(string name) => EventName = name;

    public string EventName { get; set; }

    public Action<T1>? Listeners => _listeners;

    public void AddListener(Action<T1> callback) => _listeners += callback;

    public void RemoveListener(Action<T1> callback) => _listeners -= callback;

    public void Broadcast(T1 arg1) => _listeners?.Invoke(arg1);

    public void Clear() => _listeners = null;
}

/// <summary>A named event with two arguments and an ordered list of listeners.</summary>
public sealed class ZxEvent<T1, T2>
{
    private Action<T1, T2>? _listeners;

    public ZxEvent(string name) => EventName = name;

    public string EventName { get; set; }

    public Action<T1, T2>? Listeners => _listeners;

    public void AddListener(Action<T1, T2> callback) => _listeners += callback;

    public void RemoveListener(Action<T1, T2> callback) => _listeners -= callback;

    public void Broadcast(T1 arg1, T2 arg2) => _listeners?.Invoke(arg1, arg2);

    public void Clear() => _listeners = null;
}

/// <summary>A named event with three arguments and an ordered list of listeners.</summary>
public sealed class ZxEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>? _listeners;

    public ZxEvent(string name) => EventName = name;

    public string EventName { get; set; }

    public Action<T1, T2, T3>? Listeners => _listeners;

    public void AddListener(Action<T1, T2, T3> callback) => _listeners += callback;

    public void RemoveListener(Action<T1, T2, T3> callback) => _listeners -= callback;

    public void Broadcast(T1 arg1, T2 arg2, T3 arg3) => _listeners?.Invoke(arg1, arg2, arg3);

    public void Clear() => _listeners = null;
}

/// <summary>A named event with four arguments and an ordered list of listeners.</summary>
public sealed class ZxEvent<T1, T2, T3, T4>
{
    private Action<T1, T2, T3, T4>? _listeners;

    public ZxEvent(string name) => EventName = name;

    public string EventName { get; set; }

    public Action<T1, T2, T3, T4>? Listeners => _listeners;

    public void AddListener(Action<T1, T2, T3, T4> callback) => _listeners += callback;

    public void RemoveListener(Action<T1, T2, T3, T4> callback) => _listeners -= callback;

    public void Broadcast(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => _listeners?.Invoke(arg1, arg2, arg3, arg4);

    public void Clear() => _listeners = null;
}
