namespace Shell.Events;

/// <summary>
/// Tells per-frame code whether a whole second, or a given interval, has passed since it last
/// answered yes. The fraction past the interval is carried over, so the timer does not drift.
/// </summary>
public sealed class ZxTimer
{
    /// <summary>Mode that follows the engine's scaled game time; any other mode follows real time.</summary>
    public const int ScaledTimeMode = 1;

    private float _lastTime = -1f;
    private readonly int _mode;

    public ZxTimer(int mode) => _mode = mode;

    /// <summary>Whole seconds counted by the last successful <see cref="Second"/> call; 0 otherwise.</summary>
    public int DeltaTime { get; set; }

    public float GetTime() => _mode == ScaledTimeMode ? Time.ScaledTime : Time.RealtimeSinceStartup;

    /// <summary>True when at least <paramref name="sec"/> seconds passed; counts the whole seconds.</summary>
    public bool Second(int sec)
    {
        float now = GetTime();
        DeltaTime = 0;
        if (_lastTime == -1f)
        {
            _lastTime = now;
            return false;
        }
        if (now - _lastTime < sec) return false;
        int whole = (int)MathF.Floor(now - _lastTime);
        DeltaTime = whole;
        _lastTime += whole;
        return true;
    }

    public bool PerSecond() => Second(1);

    /// <summary>True when at least <paramref name="sec"/> seconds passed; moves on by exactly that interval.</summary>
    public bool AnyTime(float sec)
    {
        float now = GetTime();
        if (_lastTime == -1f)
        {
            _lastTime = now;
            return false;
        }
        if (now - _lastTime < sec) return false;
        _lastTime += sec;
        return true;
    }

    public void Clear()
    {
        _lastTime = -1f;
        DeltaTime = 0;
    }
}
