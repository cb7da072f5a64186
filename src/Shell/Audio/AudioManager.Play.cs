using System.Collections;

namespace Shell.Audio;

public sealed partial class AudioManager
{
    /// <summary>
    /// Plays sound <paramref name="soundId"/> on a channel. The same clip again: new volume and
    /// pitch, and a restart unless a fade was asked while it plays. Another clip: with a fade, a
    /// cross-fade (old one out, <paramref name="delayTime"/>, new one in); without, at once. With
    /// the channel's factor at 0 the clip is set but not started.
    /// </summary>
    public void PlaySound(AudioType sourceType, int soundId, float volume = 1f, float delayTime = 0f, float fadeDuration = 0f, float pitch = 1f, bool forceWaitStop = false)
    {
        if (!m_audioSourceInfoDIc.TryGetValue(sourceType, out var info)) return;
        var clip = GetClipInfo(GetClipName(soundId));
        if (clip is null || info.m_source == null) return;
        PlayOn(info, clip, FactorOf(sourceType), (int)sourceType, volume, delayTime, fadeDuration, pitch, forceWaitStop);
    }

    /// <summary>Plays sound <paramref name="soundId"/> on a source of the caller's, with the sound factor.</summary>
    public void PlaySound(AudioSource audioSource, int soundId, float volume = 1f, float delayTime = 0f, float fadeDuration = 0f, float pitch = 1f, bool forceWaitStop = false)
    {
        if (audioSource == null) throw new ArgumentNullException(null, "the audioSource is null!");
        var clip = GetClipInfo(GetClipName(soundId));
        if (clip is null) return;
        PlayOn(new AudioSourceInfo { m_source = audioSource }, clip, m_soundVolumeScale, -1, volume, delayTime, fadeDuration, pitch, forceWaitStop);
    }

    /// <param name="channel">The channel number, or -1 for a caller's source (whose early stops test the volume, not the factor).</param>
    private void PlayOn(AudioSourceInfo info, AudioClip clip, float factor, int channel, float volume, float delayTime, float fadeDuration, float pitch, bool forceWaitStop)
    {
        var source = info.m_source!;
        float silentTest = channel < 0 ? volume : factor;
        if (ReferenceEquals(source.Clip, clip))
        {
            info.m_volume = volume;
            source.Volume = factor * volume;
            source.Pitch = pitch;
            if (silentTest <= 0f) return;
            if (fadeDuration != 0f && source.IsPlaying) return;
            source.Play();
            return;
        }
        if (fadeDuration > 0f)
        {
            StartCoroutine(CrossFade(info, clip, channel, volume, delayTime, fadeDuration, pitch, forceWaitStop));
            return;
        }
        info.m_volume = volume;
        source.Clip = clip;
        source.Volume = factor * volume;
        source.Pitch = pitch;
        if (silentTest <= 0f) return;
        source.Play();
    }

    private IEnumerator CrossFade(AudioSourceInfo info, AudioClip clip, int channel, float volume, float delayTime, float fadeDuration, float pitch, bool forceWaitStop)
    {
        var source = info.m_source;
        if (source == null) yield break;
        if (source!.IsPlaying)
        {
            if (ReferenceEquals(source.Clip, clip)) yield break;
            yield return FadeOut(info, fadeDuration);
        }
        else if (forceWaitStop) yield return new WaitForSeconds(fadeDuration);

        if (source == null) yield break;
        info.m_volume = volume;
        source.Pitch = pitch;
        source.Clip = clip;
        float factor = channel < 0 || channel >= (int)AudioType.AS_Operation ? m_soundVolumeScale : m_bgmVolumeScale;
        if (channel >= 0 && factor <= 0f)
        {
            source.Volume = factor * info.m_volume;
            yield break;
        }
        if (delayTime > 0f) yield return new WaitForSeconds(delayTime);
        if (source == null) yield break;
        source.Play();
        float start = Time.RealtimeSinceStartup;
        float elapsed;
        while ((elapsed = Time.RealtimeSinceStartup - start) < fadeDuration)
        {
            if (source == null) yield break;
            source.Volume = Mathf.Clamp01(elapsed / fadeDuration) * factor * info.m_volume;
            yield return null;
        }
        if (source != null) source.Volume = factor * info.m_volume;
    }

    /// <summary>Fades a channel out over real seconds, then stops it. The music factor applies whatever the channel.</summary>
    private IEnumerator FadeOut(AudioSourceInfo info, float duration)
    {
        var source = info.m_source;
        float start = Time.RealtimeSinceStartup;
        float elapsed;
        while ((elapsed = Time.RealtimeSinceStartup - start) < duration)
        {
            if (source == null) yield break;
            source!.Volume = (1f - Mathf.Clamp01(elapsed / duration)) * info.m_volume * m_bgmVolumeScale;
            yield return null;
        }
        if (source != null) source.Stop();
    }
}
