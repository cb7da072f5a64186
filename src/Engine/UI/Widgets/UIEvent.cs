namespace Engine.UI;

/// <summary>
/// An event of a widget with two kinds of listeners: persistent calls, stored as data and set by
/// object templates, and run-time listeners added by code. <c>AddListener</c>,
/// <c>RemoveListener</c> and <c>RemoveAllListeners</c> only ever touch run-time listeners.
/// Invoking calls the persistent calls, then the run-time listeners, in the order they were
/// added; a listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    // Protected so that the cloner and the template reader, which see the fields of the concrete
    // event type, also see this one.
    [SerializeField] protected List<PersistentCall> PersistentCalls = new();

    public int PersistentCallCount => PersistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => PersistentCalls[index];

    public string GetPersistentMethodName(int index) => PersistentCalls[index].MethodName;

    public EngineObject? GetPersistentTarget(int index) => PersistentCalls[index].TargetOf;

    /// <summary>Adds a persistent call, as a template does.</summary>
    public void AddPersistentCall(PersistentCall call) => PersistentCalls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>Adds a persistent call to a component's method that takes the event's argument (or none).</summary>
    public PersistentCall AddPersistentListener(Component target, string methodName)
    {
        var call = new PersistentCall { Target = target, MethodName = methodName };
        PersistentCalls.Add(call);
        return call;
    }

    public abstract int RuntimeListenerCount { get; }

    protected void InvokePersistent(Type? argType, object? arg)
    {
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            try { PersistentCalls[i].Invoke(argType, arg); }
            catch (System.Reflection.TargetInvocationException e) { EngineLog.LogException(e.InnerException ?? e); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

/// <summary>An event without an argument (a button's click).</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    [NonSerialized] private ListenerList<Action>? _listeners;

    public override int RuntimeListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last-added run-time occurrence of the listener; persistent calls are never removed.</summary>
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        var owner = _listeners;
        if (owner is null) return;
        var list = owner.BeginInvoke();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
        }
        finally { owner.EndInvoke(); }
    }
}

/// <summary>An event with one argument (a slider's value, a toggle's state, an input field's text).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] private ListenerList<Action<T>>? _listeners;

    public override int RuntimeListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last-added run-time occurrence of the listener; persistent calls are never removed.</summary>
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value)
    {
        if (PersistentCallCount > 0) InvokePersistent(typeof(T), value); // boxing only when there are persistent calls
        var owner = _listeners;
        if (owner is null) return;
        var list = owner.BeginInvoke();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](value); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
        }
        finally { owner.EndInvoke(); }
    }
}
