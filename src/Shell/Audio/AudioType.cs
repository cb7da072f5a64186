namespace Shell.Audio;

/// <summary>The sound channels of the audio manager; <see cref="AM_Max"/> is their count.</summary>
public enum AudioType
{
    AS_Bgm = 0,
    AS_Ambient = 1,
    AS_Operation = 2,
    AS_Tip = 3,
    AS_Battle = 4,
    AS_Report = 5,
    AM_Max = 6,
}

/// <summary>A loaded clip in the manager's cache.</summary>
public sealed class AudioClipInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public AudioClip? m_clip;
    #pragma warning restore IDE1006
}

/// <summary>A channel: its source and the volume last asked for it (before the group factor).</summary>
public sealed class AudioSourceInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public AudioSource? m_source;
    public float m_volume = 1f;
    #pragma warning restore IDE1006
}
