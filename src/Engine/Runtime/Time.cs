namespace Engine;

/// <summary>Frame time of the running engine. Values change only between frames.</summary>
public static class Time
{
    /// <summary>Scaled seconds since start-up, at the beginning of this frame.</summary>
    public static float ScaledTime { get; internal set; }
    /// <summary>Scaled duration of this frame.</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds since start-up by the host's real clock (simulated by the headless host).</summary>
    public static float RealtimeSinceStartup => (float)(PlayerLoop.Current.Clock?.Invoke() ?? UnscaledTime);
    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }
    private static float _timeScale = 1f;
    /// <summary>Fixed physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The longest frame the clock accepts; longer frames are clamped.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        ScaledTime = DeltaTime = UnscaledTime = UnscaledDeltaTime = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = clamped * _timeScale;
        ScaledTime += DeltaTime;
    }
}

/// <summary>Frame pacing and display settings the application asks for.</summary>
public static class QualitySettings
{
    /// <summary>What the running host was asked for: each host starts from the defaults.</summary>
    private sealed class HostStatics
    {
        internal int VSyncCount = 1;
    }

    /// <summary>0: no vertical sync; 1: wait for every vertical blank.</summary>
    public static int VSyncCount
    {
        get => HostState<HostStatics>.Current.VSyncCount;
        set => HostState<HostStatics>.Current.VSyncCount = value;
    }
}
