/*
 * Forwards the demo's click and music requests to the shared audio manager, doing nothing while no
 * manager instance exists.
 */
using Shell.Audio;

namespace HotFix.Demo;

/// <summary>The demo's sounds through the shell's audio manager.</summary>
internal static class Sounds
{
    public const int LoginMusic = 1;
    public const int MapMusic = 2;

    public static void Click() => AudioManager.Instace?.PlaySoundOfNormalBtn();

    public static void Music(int clip) =>
        AudioManager.Instace?.PlaySound(AudioType.AS_Bgm, clip, volume: 0.6f, fadeDuration: 1f);
}
