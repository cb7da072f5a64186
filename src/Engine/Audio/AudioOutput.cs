namespace Engine;

/// <summary>
/// The audio device in use and the sources that have played: once per frame, after the frame's
/// updates and routines, every playing source advances by the frame's real time.
/// </summary>
public static class AudioOutput
{
    /// <summary>What this keeps for the host now running: each host starts silent, with no sources.</summary>
    private sealed class HostStatics
    {
        internal readonly List<AudioSource> Sources = new();
        internal IAudioDevice Device = SilentAudioDevice.Instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    static AudioOutput() => EngineRuntime.OnLoopStarted(EnsureInstalled);

    private static readonly Action StepAction = Step;
    private static PlayerLoop? _installedInto;

    private static void EnsureInstalled()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(_installedInto, loop)) return;
        _installedInto = loop;
        loop.AddPostUpdate(StepAction);
    }


    public static IAudioDevice Device => S.Device;

    /// <summary>Plays through a device from now on (the host chooses it when it starts).</summary>
    public static void Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        S.Device = device;
    }

    /// <summary>Falls back to the silent device and says so in one log line.</summary>
    public static void UseSilent(string reason)
    {
        S.Device = SilentAudioDevice.Instance;
        EngineLog.Log("Audio: " + reason + "; sounds are silent (playback time still advances).");
    }

    /// <summary>Sources that have played and are not destroyed.</summary>
    public static int TrackedCount => S.Sources.Count;

    internal static void Track(AudioSource source)
    {
        EnsureInstalled();
        var sources = S.Sources;
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal static void Untrack(AudioSource source) => S.Sources.Remove(source);

    internal static void ApplyAll()
    {
        var s = S;
        for (int i = 0; i < s.Sources.Count; i++)
            if (s.Sources[i].IsPlaying) s.Device.Apply(s.Sources[i]);
    }

    private static void Step()
    {
        float dt = Time.UnscaledDeltaTime;
        var sources = S.Sources;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
    }
}
