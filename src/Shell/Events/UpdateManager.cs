namespace Shell.Events;

/// <summary>Orders 64-bit times so that the earliest comes out of the greatest-first queue first.</summary>
public sealed class TimeEventComparer : IComparer<long>
{
    public int Compare(long x, long y) => -x.CompareTo(y);
}

/// <summary>
/// Callbacks due at a server time (Unix seconds). Ticked by the server clock every tenth frame;
/// at most one due time fires per tick, earliest first. Main thread.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    public static UpdateManager? Instance { get; private set; }

    private readonly PriorityQueue<long> _schedule = new(16, new TimeEventComparer());
    private readonly Dictionary<long, Action?> _eventQueue = new();
    private bool _subscribed;

    /// <summary>Number of distinct due times.</summary>
    public int Count => _schedule.Count;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (_subscribed) return;
        _subscribed = true;
        TimeManager.TimePass.AddListener(TimePass);
        MainEventCenter.Instance.Logout.AddListener(OnLogOut);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void AddEvent(long updateTime, Action method)
    {
        if (_eventQueue.TryGetValue(updateTime, out var list))
        {
            _eventQueue[updateTime] = list + method;
            return;
        }
        _schedule.Push(updateTime);
        _eventQueue[updateTime] = method;
    }

    /// <summary>Deletes every callback of that time.</summary>
    public void RemoveEvent(long updateTime)
    {
        if (!_eventQueue.Remove(updateTime)) return;
        RemoveFromSchedule(updateTime);
    }

    /// <summary>Removes the last occurrence of <paramref name="method"/> at that time.</summary>
    public void RemoveEvent(long updateTime, Action method)
    {
        if (!_eventQueue.TryGetValue(updateTime, out var list)) return;
        list -= method;
        if (list is null) RemoveEvent(updateTime);
        else _eventQueue[updateTime] = list;
    }

    /// <summary>False when the time has no entry; otherwise whether some time's whole list equals <paramref name="method"/>.</summary>
    public bool ContainEvent(long updateTime, Action method)
    {
        if (!_eventQueue.ContainsKey(updateTime)) return false;
        foreach (var list in _eventQueue.Values)
            if (list is not null && list.Equals(method)) return true;
        return false;
    }

    /// <summary>The tick: fires the earliest due time when it has come.</summary>
    public void TimePass(long serverTime)
    {
        if (_schedule.Count == 0) return;
        long t = _schedule.Top();
        if (serverTime < t) return;
        if (_eventQueue.TryGetValue(t, out var list)) list?.Invoke();
        RemoveEvent(t);
    }

    public void OnLogOut()
    {
        _schedule.Clear();
        _eventQueue.Clear();
    }

    private void RemoveFromSchedule(long time)
    {
        // The heap has no removal of an inner element: rebuild it without that time.
        var keep = new List<long>(_schedule.Count);
        while (_schedule.Count > 0)
        {
            long v = _schedule.Pop();
            if (v != time) keep.Add(v);
        }
        foreach (var v in keep) _schedule.Push(v);
    }
}
