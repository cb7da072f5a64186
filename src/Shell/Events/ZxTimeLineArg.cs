namespace Shell.Events;

/// <summary>One entry of a <see cref="ZxTimeLine"/>: a callback fired a given time after the start.</summary>
public sealed class ZxTimeLineArg : IComparable<ZxTimeLineArg>
{
    public ZxTimeLineArg() { }

    public ZxTimeLineArg(float time, Action callback)
    {
        Time = time;
        Callback = callback;
    }

    /// <summary>Seconds after the timeline's start.</summary>
    public float Time { get; set; }

    /// <summary>What fires; an entry made without one does nothing.</summary>
    public Action Callback { get; set; } = static () => { };

    /// <summary>Equal times compare equal, a greater time is greater, anything else (NaN included) smaller.</summary>
    public int CompareTo(ZxTimeLineArg? other)
    {
        if (other is null) return 1;
        if (Time == other.Time) return 0;
        if (Time > other.Time) return 1;
        return -1;
    }
}
