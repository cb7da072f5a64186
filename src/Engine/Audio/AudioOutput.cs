namespace Engine;

/// <summary>
/// The audio device in use and the sources that have played: once per frame, after the frame's
/// updates and routines, every playing source advances by the frame's real time.
/// </summary>
public static class AudioOutput
{
    private static readonly List<AudioSource> Sources = new();
    private static IAudioDevice _device = SilentAudioDevice.Instance;

    static AudioOutput()
    {
        EngineRuntime.OnReset(() => { Sources.Clear(); _device = SilentAudioDevice.Instance; });
        EngineRuntime.OnLoopStarted(EnsureInstalled);
    }

    private static readonly Action StepAction = Step;
    private static PlayerLoop? _installedInto;

    private static void EnsureInstalled()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(_installedInto, loop)) return;
        _installedInto = loop;
        loop.AddPostUpdate(StepAction);
    }


    public static IAudioDevice Device => _device;

    /// <summary>Plays through a device from now on (the host chooses it when it starts).</summary>
    public static void Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
    }

    /// <summary>Falls back to the silent device and says so in one log line.</summary>
    public static void UseSilent(string reason)
    {
        _device = SilentAudioDevice.Instance;
        EngineLog.Log("Audio: " + reason + "; sounds are silent (playback time still advances).");
    }

    /// <summary>Sources that have played and are not destroyed.</summary>
    public static int TrackedCount => Sources.Count;

    internal static void Track(AudioSource source)
    {
        EnsureInstalled();
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    internal static void Untrack(AudioSource source) => Sources.Remove(source);

    internal static void ApplyAll()
    {
        for (int i = 0; i < Sources.Count; i++)
            if (Sources[i].IsPlaying) _device.Apply(Sources[i]);
    }

    private static void Step()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < Sources.Count; i++) Sources[i].Advance(dt);
    }
}
