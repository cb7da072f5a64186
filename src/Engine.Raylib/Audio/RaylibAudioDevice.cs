using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays sources through raylib's audio device: one sound per clip, and per source an alias of it
/// (a voice sharing the clip's samples) whose volume and pitch follow the source.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<Sound> _clipSounds = new();
    private readonly List<Sound> _aliases = new();
    private readonly Dictionary<AudioSource, AudioClip> _voiceClip = new();

    private RaylibAudioDevice() { }

    /// <summary>Opens the machine's audio device; null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        return Raylib_cs.Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public string Name => "raylib";
    public bool IsSilent => false;

    public void Start(AudioSource source)
    {
        if (Voice(source) is not { } voice) return;
        Apply(source);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void Restart(AudioSource source) => Start(source);

    public void Pause(AudioSource source)
    {
        if (source.DeviceData is Sound voice) Raylib_cs.Raylib.PauseSound(voice);
    }

    public void Resume(AudioSource source)
    {
        if (source.DeviceData is Sound voice) Raylib_cs.Raylib.ResumeSound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (source.DeviceData is Sound voice) Raylib_cs.Raylib.StopSound(voice);
    }

    public void Apply(AudioSource source)
    {
        if (source.DeviceData is not Sound voice) return;
        Raylib_cs.Raylib.SetSoundVolume(voice, source.EffectiveVolume);
        Raylib_cs.Raylib.SetSoundPitch(voice, MathF.Max(0.01f, MathF.Abs(source.Pitch)));
    }

    public void ReleaseSource(AudioSource source)
    {
        if (source.DeviceData is not Sound voice) return;
        source.DeviceData = null;
        _voiceClip.Remove(source);
        Raylib_cs.Raylib.StopSound(voice);
        Raylib_cs.Raylib.UnloadSoundAlias(voice);
        _aliases.Remove(voice);
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (clip.DeviceData is not Sound sound) return;
        // Aliases of the clip keep pointing at its samples: they are dropped with their sources,
        // which a destroyed clip no longer plays through.
        clip.DeviceData = null;
        Raylib_cs.Raylib.UnloadSound(sound);
        _clipSounds.Remove(sound);
    }

    /// <summary>The source's voice for its current clip, made (or remade after a clip change) on demand.</summary>
    private Sound? Voice(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.SampleFrames == 0) return null;
        var sound = ClipSound(clip);
        if (source.DeviceData is Sound old)
        {
            if (_voiceClip.TryGetValue(source, out var playing) && ReferenceEquals(playing, clip)) return old;
            ReleaseSource(source);
        }
        var alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        _aliases.Add(alias);
        source.DeviceData = alias;
        _voiceClip[source] = clip;
        return alias;
    }

    private Sound ClipSound(AudioClip clip)
    {
        if (clip.DeviceData is Sound s) return s;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames, // frames, one sample per channel each
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound copies the samples into the device's buffer; the clip keeps its own.
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        clip.DeviceData = s;
        _clipSounds.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var a in _aliases) Raylib_cs.Raylib.UnloadSoundAlias(a);
        foreach (var s in _clipSounds) Raylib_cs.Raylib.UnloadSound(s);
        _aliases.Clear();
        _clipSounds.Clear();
        _voiceClip.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
