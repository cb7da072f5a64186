namespace Engine.UI;

/// <summary>
/// The run-time listeners of a UI event. Calling them does not allocate; a listener added or
/// removed while they are being called changes a copy, so the call in progress goes on over
/// the listeners it started with and the change takes effect from the next call.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private List<TDelegate> _items = new();
    private int _invoking;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        Detach();
        _items.Add(listener);
    }

    /// <summary>Removes the last-added occurrence.</summary>
    public void Remove(TDelegate listener)
    {
        int i = _items.LastIndexOf(listener);
        if (i < 0) return;
        Detach();
        _items.RemoveAt(i);
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        if (_invoking > 0) _items = new List<TDelegate>();
        else _items.Clear();
    }

    /// <summary>The listeners to call; pair with <see cref="EndInvoke"/>.</summary>
    public List<TDelegate> BeginInvoke()
    {
        _invoking++;
        return _items;
    }

    public void EndInvoke() => _invoking--;

    private void Detach()
    {
        if (_invoking > 0) _items = new List<TDelegate>(_items);
    }
}
