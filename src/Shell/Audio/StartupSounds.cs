namespace Shell.Audio;

/// <summary>The sounds of the start-up screen: the background music fading in and one click.</summary>
internal static class StartupSounds
{
    public const int MusicSound = 1;

    public static void Play(AudioManager audio)
    {
        audio.PlaySound(AudioType.AS_Bgm, MusicSound, volume: 0.6f, fadeDuration: 2f);
        audio.PlaySoundOfNormalBtn();
    }
}
