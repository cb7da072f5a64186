using System.Collections;

namespace Shell.Audio;

/// <summary>
/// Owns one audio source per channel and plays numbered clips on them with the player's volume
/// factors (background music, ambient, sounds), pitch, looping, delayed starts and fades. Clip
/// number n is the asset "Audio/n"; loaded clips are cached for the manager's life. The three
/// factors are kept in the settings store and come back at the next start.
/// </summary>
public sealed partial class AudioManager : Behaviour
{
    public const int NormalButtonSound = 9;

    #pragma warning disable IDE1006 // established names of this class's state
    private readonly Dictionary<string, AudioClipInfo> m_audioClipInfoDIc = new(StringComparer.Ordinal);
    private Dictionary<AudioType, AudioSourceInfo> m_audioSourceInfoDIc = new();
    #pragma warning restore IDE1006
    private readonly Dictionary<int, string> _clipNames = new();
    #pragma warning disable IDE1006 // established names of this class's state
    private float m_bgmVolumeScale = 1f;
    private float m_ambientVolumeScale = 1f;
    private float m_soundVolumeScale = 1f;
    #pragma warning restore IDE1006

    /// <summary>The live manager, or null. "Instace" (spelled so on purpose: built game modules call this name).</summary>
    public static AudioManager? Instace { get => S.Instace; private set => S.Instace = value; }

    /// <summary>Loads a clip by asset name: from its bundle once bundles are checked (so sounds update with the content), else the built-in resources.</summary>
    public static Func<string, AudioClip?> ClipLoader { get => S.ClipLoader; set => S.ClipLoader = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal AudioManager? Instace;
        internal Func<string, AudioClip?> ClipLoader = DefaultClipLoader;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    private static AudioClip? DefaultClipLoader(string name) => Shell.Resources.ZxResources.Load<AudioClip>(name);

    protected override void Awake()
    {
        Instace = this;
        // Audio assets of bundles are read as clips (16-bit PCM WAV files).
        BundleAssetReaders.Register(BundleAssetKind.AudioClip, (bytes, name) => AudioClip.FromWav(bytes, name));
        for (int i = 0; i < (int)AudioType.AM_Max; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Loop = i <= (int)AudioType.AS_Ambient;
            m_audioSourceInfoDIc[(AudioType)i] = new AudioSourceInfo { m_source = source };
        }
        if (GameObject.GetComponent<AudioListener>() == null) GameObject.AddComponent<AudioListener>();
        // The player's factors from the last run (1 when never set).
        m_bgmVolumeScale = Stored(Base.LocalSave.BgmVolume);
        m_ambientVolumeScale = Stored(Base.LocalSave.AmbientVolume);
        m_soundVolumeScale = Stored(Base.LocalSave.SoundVolume);
        if (m_bgmVolumeScale != 1f || m_ambientVolumeScale != 1f || m_soundVolumeScale != 1f)
            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Audio: volumes from the settings store: music {0}, ambient {1}, sounds {2}", m_bgmVolumeScale, m_ambientVolumeScale, m_soundVolumeScale));
    }

    private static float Stored(string key)
    {
        float v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }

    protected override void OnDestroy()
    {
        foreach (var info in m_audioSourceInfoDIc.Values)
            if (info.m_source != null) info.m_source!.Clip = null;
        m_audioSourceInfoDIc = new Dictionary<AudioType, AudioSourceInfo>();
        if (ReferenceEquals(Instace, this)) Instace = null;
    }

    /// <summary>The background-music factor; setting it to 0 or less pauses the music.</summary>
    public float BgmVolume
    {
        get => m_bgmVolumeScale;
        set => SetLoopFactor(ref m_bgmVolumeScale, value, AudioType.AS_Bgm, Base.LocalSave.BgmVolume);
    }

    /// <summary>The ambient factor; setting it to 0 or less pauses the ambient channel.</summary>
    public float AmbientVolume
    {
        get => m_ambientVolumeScale;
        set => SetLoopFactor(ref m_ambientVolumeScale, value, AudioType.AS_Ambient, Base.LocalSave.AmbientVolume);
    }

    /// <summary>The factor of every channel from <see cref="AudioType.AS_Operation"/> on.</summary>
    public float SoundVolume
    {
        get => m_soundVolumeScale;
        set
        {
            m_soundVolumeScale = value <= 0f ? 0f : value;
            PlayerPrefs.SetFloat(Base.LocalSave.SoundVolume, m_soundVolumeScale);
            foreach (var (type, info) in m_audioSourceInfoDIc)
                if (type >= AudioType.AS_Operation && info.m_source != null) info.m_source!.Volume = m_soundVolumeScale * info.m_volume;
        }
    }

    public float BgmPitch
    {
        get => Source(AudioType.AS_Bgm)?.Pitch ?? 1f;
        set => SetAudioSourcePitch(AudioType.AS_Bgm, value);
    }

    public float AmbientPitch
    {
        get => Source(AudioType.AS_Ambient)?.Pitch ?? 1f;
        set => SetAudioSourcePitch(AudioType.AS_Ambient, value);
    }

    private void SetLoopFactor(ref float factor, float value, AudioType channel, string key)
    {
        factor = value <= 0f ? 0f : value;
        PlayerPrefs.SetFloat(key, factor);
        if (factor > 0f)
        {
            if (m_audioSourceInfoDIc.TryGetValue(channel, out var info) && info.m_source != null)
                info.m_source!.Volume = factor * info.m_volume;
            ResumeSound(channel);
        }
        else PauseSound(channel);
    }

    /// <summary>The factor a channel's volume is multiplied by when a clip starts or its volume is set.</summary>
    private float FactorOf(AudioType channel) => channel <= AudioType.AS_Ambient ? m_bgmVolumeScale : m_soundVolumeScale;

    private AudioSource? Source(AudioType channel) =>
        m_audioSourceInfoDIc.TryGetValue(channel, out var info) && info.m_source != null ? info.m_source : null;

    public void PlaySoundOfNormalBtn() => PlaySound(AudioType.AS_Operation, NormalButtonSound, 1f, 0f, 0f, 1f, true);

    public void PauseSound(AudioType sourceType)
    {
        var s = Source(sourceType);
        if (s is not null && s.IsPlaying) s.Pause();
    }

    /// <summary>Starts the channel again (from where it was paused, else from the start) if it has a clip.</summary>
    public void ResumeSound(AudioType sourceType)
    {
        var s = Source(sourceType);
        if (s is null || s.Clip is null || s.IsPlaying) return;
        if (s.IsPaused) s.UnPause();
        else s.Play();
    }

    /// <summary>Stops a playing channel at once, or fading out over <paramref name="fadeDuration"/> real seconds.</summary>
    public void StopSound(AudioType sourceType, float fadeDuration = 0f)
    {
        if (!m_audioSourceInfoDIc.TryGetValue(sourceType, out var info) || info.m_source == null || !info.m_source!.IsPlaying) return;
        if (fadeDuration > 0f) StartCoroutine(FadeOut(info, fadeDuration));
        else info.m_source!.Stop();
    }

    public void StopAll()
    {
        foreach (var info in m_audioSourceInfoDIc.Values)
            if (info.m_source != null) info.m_source!.Stop();
    }

    public void SetAudioSourcePitch(AudioType sourceType, float pitch)
    {
        var s = Source(sourceType);
        if (s is not null) s.Pitch = pitch;
    }

    public void SetAudioSourceVolume(AudioType sourceType, float volume)
    {
        if (!m_audioSourceInfoDIc.TryGetValue(sourceType, out var info)) return;
        info.m_volume = volume;
        if (info.m_source != null) info.m_source!.Volume = FactorOf(sourceType) * volume;
    }

    public void SetAudioSourceMode(AudioType sourceType, bool isLoop)
    {
        var s = Source(sourceType);
        if (s is not null) s.Loop = isLoop;
    }

    public bool IsPlaying(AudioType sourceType)
    {
        var s = Source(sourceType);
        return s is not null && s.Clip is not null && s.IsPlaying;
    }

    /// <summary>The asset name of sound number <paramref name="soundId"/>: "Audio/" and the number.</summary>
    public string GetClipName(int soundId)
    {
        if (!_clipNames.TryGetValue(soundId, out var name))
            _clipNames[soundId] = name = "Audio/" + soundId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>The clip of that asset name, loaded once and cached; null when there is none (not cached, so a later call tries again).</summary>
    public AudioClip? GetClipInfo(string clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return null;
        if (m_audioClipInfoDIc.TryGetValue(clipName, out var cached)) return cached.m_clip;
        var clip = ClipLoader(clipName);
        if (clip is null) return null;
        m_audioClipInfoDIc[clipName] = new AudioClipInfo { m_clip = clip };
        return clip;
    }
}
