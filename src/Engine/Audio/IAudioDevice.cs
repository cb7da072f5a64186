namespace Engine;

/// <summary>
/// Makes the sound of audio sources. The engine owns playback state and time; it tells the device
/// when a source starts, pauses, resumes, restarts (a loop came round), stops or changes volume or
/// pitch. Every call comes on the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Whether the device makes no sound at all.</summary>
    bool IsSilent { get; }

    void Start(AudioSource source);
    void Restart(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>The source's effective volume or its pitch changed while it plays.</summary>
    void Apply(AudioSource source);

    /// <summary>The source is gone; drop what the device holds for it.</summary>
    void ReleaseSource(AudioSource source);

    /// <summary>The clip is gone; drop what the device holds for it.</summary>
    void ReleaseClip(AudioClip clip);
}

/// <summary>The device of machines without sound: it makes no sound; playback time still advances.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice() { }

    public string Name => "silent";
    public bool IsSilent => true;
    public void Start(AudioSource source) { }
    public void Restart(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Apply(AudioSource source) { }
    public void ReleaseSource(AudioSource source) { }
    public void ReleaseClip(AudioClip clip) { }
}
