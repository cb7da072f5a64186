/*
 * Drives AudioManager in a headless engine and checks its channels, volume factors, fades, delays
 * and clip cache. The constructor replaces the static clip loader with one that serves generated
 * silent clips and records each request, then creates the manager. Tests start sounds, let
 * simulated time pass with RunFor, and read the state back from the manager or straight from its
 * AudioSource components. Clips 1 and 2 last ten seconds, clip 9 lasts 0.2 and clip 10 one second;
 * some of the expected times depend on these lengths.
 */
using Engine.UI;
using Shell.Audio;

namespace Shell.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Twenty frames a second; the fade and delay checks stay at least a frame clear of the moment
    /// a change is due.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly List<string> _loads = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // The sample count follows from 1000 samples a second on one channel: 0.2 s gives 200
        // samples.
        foreach (var (id, seconds) in new[] { (1, 10f), (2, 10f), (9, 0.2f), (10, 1f) })
            _clips["Audio/" + id] = AudioClip.Create("Audio/" + id, new short[(int)(seconds * 1000)], 1, 1000);
        // Unknown names return null but are recorded as well, which lets a test see repeated
        // attempts.
        AudioManager.ClipLoader = name => { _loads.Add(name); return _clips.GetValueOrDefault(name); };
        _audio = new GameObject("Game").AddComponent<AudioManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Uses the enum value as an index, so the manager must add its sources in the order of
    /// AudioType.
    /// </summary>
    private AudioSource Channel(AudioType t) => _audio.GameObject.GetComponents<AudioSource>()[(int)t];

    [Fact]
    public void Creation_makes_six_channels_of_which_the_first_two_loop_and_a_listener()
    {
        Assert.Same(_audio, AudioManager.Instace);
        var sources = _audio.GameObject.GetComponents<AudioSource>();
        Assert.Equal(6, sources.Length);
        Assert.Equal(new[] { true, true, false, false, false, false }, sources.Select(s => s.Loop));
        Assert.NotNull(_audio.GameObject.GetComponent<AudioListener>());
        EngineObject.Destroy(_audio);
        _host.Step(Frame);
        Assert.Null(AudioManager.Instace);
        Assert.All(sources, s => Assert.Null(s.Clip));
    }

    [Fact]
    public void A_music_factor_at_or_below_zero_pauses_the_music_and_a_positive_one_resumes_it_scaled()
    {
        _audio.PlaySound(AudioType.AS_Bgm, 1, volume: 0.8f);
        _host.RunFor(1f, Frame);
        _audio.BgmVolume = -1f;
        // A negative factor is stored as 0, not as given.
        Assert.Equal(0f, _audio.BgmVolume);
        Assert.False(_audio.IsPlaying(AudioType.AS_Bgm));
        _host.RunFor(1f, Frame);
        _audio.BgmVolume = 0.5f;
        Assert.True(_audio.IsPlaying(AudioType.AS_Bgm));
        // Requested volume times music factor: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, Channel(AudioType.AS_Bgm).Volume, 5);
        Assert.InRange(Channel(AudioType.AS_Bgm).Time, 0.99f, 1.01f); // resumed where it was paused
    }

    [Fact]
    public void The_sound_factor_scales_every_channel_from_the_operation_channel_on_but_not_music()
    {
        _audio.SetAudioSourceVolume(AudioType.AS_Bgm, 0.5f);
        _audio.SetAudioSourceVolume(AudioType.AS_Battle, 0.5f);
        _audio.SoundVolume = 0.5f;
        Assert.Equal(0.5f, Channel(AudioType.AS_Bgm).Volume, 5);
        // 0.5 × 0.5 = 0.25 here, while the music above keeps its 0.5; the untouched tip channel
        // goes from 1 to 0.5.
        Assert.Equal(0.25f, Channel(AudioType.AS_Battle).Volume, 5);
        Assert.Equal(0.5f, Channel(AudioType.AS_Tip).Volume, 5);
        _audio.SoundVolume = -3f;
        Assert.Equal(0f, _audio.SoundVolume);
    }

    [Fact]
    public void With_the_sound_factor_at_zero_a_sound_is_set_on_its_channel_but_not_started()
    {
        _audio.SoundVolume = 0f;
        _audio.PlaySound(AudioType.AS_Operation, 9);
        Assert.Same(_clips["Audio/9"], Channel(AudioType.AS_Operation).Clip);
        Assert.False(_audio.IsPlaying(AudioType.AS_Operation));
    }

    [Fact]
    public void The_music_already_playing_asked_again_with_a_fade_keeps_going_and_without_one_restarts()
    {
        _audio.PlaySound(AudioType.AS_Bgm, 1);
        _host.RunFor(1f, Frame);
        _audio.PlaySound(AudioType.AS_Bgm, 1, volume: 0.3f, fadeDuration: 2f, pitch: 1.5f);
        var bgm = Channel(AudioType.AS_Bgm);
        // Volume and pitch change at once, without waiting for the two-second fade, and the
        // position stays near one second.
        Assert.Equal(0.3f, bgm.Volume, 5);
        Assert.Equal(1.5f, bgm.Pitch);
        Assert.InRange(bgm.Time, 0.99f, 1.01f);
        _audio.PlaySound(AudioType.AS_Bgm, 1);
        Assert.Equal(0f, bgm.Time);
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void A_cross_fade_fades_the_old_track_out_in_real_time_waits_the_delay_and_fades_the_new_one_in()
    {
        _audio.PlaySound(AudioType.AS_Bgm, 1);
        _host.Step(Frame);
        Time.TimeScale = 0.5f; // the fades run on real time; the delay on game time
        // Real-time plan: fade out until 2 s, silence until about 4 s, fade in until about 6 s.
        // The checks fall at 1, 2.05, 4.15, 5.15 and 6.25 s.
        _audio.PlaySound(AudioType.AS_Bgm, 2, volume: 0.8f, delayTime: 1f, fadeDuration: 2f);
        var bgm = Channel(AudioType.AS_Bgm);
        _host.RunFor(1f, Frame);
        Assert.Same(_clips["Audio/1"], bgm.Clip);
        Assert.InRange(bgm.Volume, 0.45f, 0.55f); // half-way out (volume 1 × music factor 1)
        _host.RunFor(1.05f, Frame);
        Assert.Same(_clips["Audio/2"], bgm.Clip);
        Assert.False(bgm.IsPlaying);              // waiting: 1 s of game time is 2 s of real time at scale 0.5
        _host.RunFor(2.1f, Frame);
        Assert.True(bgm.IsPlaying);
        _host.RunFor(1f, Frame);
        Assert.InRange(bgm.Volume, 0.35f, 0.55f); // about half-way in towards 0.8
        _host.RunFor(1.1f, Frame);
        Assert.Equal(0.8f, bgm.Volume, 5);
    }

    [Fact]
    public void A_faded_start_on_a_silent_channel_waits_the_fade_when_forced_and_then_plays()
    {
        // The channel is silent, so there is nothing to fade out, yet forceWaitStop still holds
        // the start back for the one-second fade time.
        _audio.PlaySound(AudioType.AS_Tip, 10, fadeDuration: 1f, forceWaitStop: true);
        _host.RunFor(0.5f, Frame);
        Assert.False(_audio.IsPlaying(AudioType.AS_Tip));
        _host.RunFor(0.6f, Frame);
        Assert.True(_audio.IsPlaying(AudioType.AS_Tip));
    }

    [Fact]
    public void A_delayed_start_plays_after_the_delay_in_game_time()
    {
        _audio.PlaySound(AudioType.AS_Battle, 10, delayTime: 1f, fadeDuration: 0.1f);
        _host.RunFor(0.9f, Frame);
        Assert.False(_audio.IsPlaying(AudioType.AS_Battle));
        _host.RunFor(0.2f, Frame);
        Assert.True(_audio.IsPlaying(AudioType.AS_Battle));
    }

    [Fact]
    public void Stop_with_no_fade_is_at_once_with_a_fade_at_its_end_and_a_silent_channel_is_left_alone()
    {
        _audio.StopSound(AudioType.AS_Tip, 1f); // nothing playing: nothing happens
        _audio.PlaySound(AudioType.AS_Tip, 10);
        // No frame runs between this call and the check, so a zero fade has to stop the channel
        // immediately.
        _audio.StopSound(AudioType.AS_Tip, 0f);
        Assert.False(_audio.IsPlaying(AudioType.AS_Tip));

        _audio.PlaySound(AudioType.AS_Bgm, 1);
        _audio.StopSound(AudioType.AS_Bgm, 1f);
        _host.RunFor(0.5f, Frame);
        Assert.True(_audio.IsPlaying(AudioType.AS_Bgm));
        _host.RunFor(0.6f, Frame);
        Assert.False(_audio.IsPlaying(AudioType.AS_Bgm));
    }

    [Fact]
    public void Music_loops_past_its_end_while_the_tip_channel_plays_exactly_as_long_as_its_clip()
    {
        _audio.PlaySound(AudioType.AS_Bgm, 9);
        _audio.PlaySound(AudioType.AS_Tip, 10);
        // Clip 9 lasts 0.2 s, so by now the music has been through it more than four times.
        _host.RunFor(0.9f, Frame);
        Assert.True(_audio.IsPlaying(AudioType.AS_Tip));
        _host.RunFor(0.2f, Frame);
        Assert.False(_audio.IsPlaying(AudioType.AS_Tip));
        Assert.True(_audio.IsPlaying(AudioType.AS_Bgm));
        // Looping can be switched off during playback; the current pass then runs out, and 0.3 s
        // is longer than a whole pass.
        _audio.SetAudioSourceMode(AudioType.AS_Bgm, false);
        _host.RunFor(0.3f, Frame);
        Assert.False(_audio.IsPlaying(AudioType.AS_Bgm));
    }

    [Fact]
    public void Clips_load_once_and_a_missing_one_plays_nothing_and_is_tried_again()
    {
        _audio.PlaySound(AudioType.AS_Tip, 10);
        _audio.PlaySound(AudioType.AS_Tip, 10);
        _audio.PlaySound(AudioType.AS_Tip, 404);
        _audio.PlaySound(AudioType.AS_Tip, 404);
        // A found clip is kept after its first load, but a failed load is not remembered, so 404
        // is requested twice.
        Assert.Equal(new[] { "Audio/10", "Audio/404", "Audio/404" }, _loads);
        Assert.Same(_clips["Audio/10"], Channel(AudioType.AS_Tip).Clip);
        Assert.Null(_audio.GetClipInfo(""));
        Assert.Equal("Audio/7", _audio.GetClipName(7));
    }

    [Fact]
    public void Playing_on_a_source_of_the_callers_uses_the_sound_factor_and_a_missing_source_is_an_error()
    {
        var own = new GameObject("Speaker").AddComponent<AudioSource>();
        _audio.SoundVolume = 0.5f;
        _audio.PlaySound(own, 10, volume: 0.6f);
        Assert.True(own.IsPlaying);
        Assert.Equal(0.3f, own.Volume, 5);
        // The cast picks the AudioSource overload. The exact message also requires that the
        // exception has no parameter name, because .NET would append it.
        var e = Assert.Throws<ArgumentNullException>(() => _audio.PlaySound((AudioSource)null!, 10));
        Assert.Equal("the audioSource is null!", e.Message);
    }

    [Fact]
    public void A_sound_trigger_plays_its_sound_when_its_button_is_pressed_and_stops_listening_when_disabled()
    {
        var go = new GameObject("Btn", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        // No sound number is set, so the test relies on the trigger's default being one of the
        // clips created above.
        var trigger = go.AddComponent<SoundTrigger>();
        trigger.m_pitch = 1.2f;
        _host.Step(Frame);
        button.Press();
        Assert.True(_audio.IsPlaying(AudioType.AS_Operation));
        Assert.Equal(1.2f, Channel(AudioType.AS_Operation).Pitch);
        // Silences the first press, so that sound after the second press could only come from a
        // trigger still listening.
        _audio.StopAll();
        trigger.Enabled = false;
        button.Press();
        Assert.False(_audio.IsPlaying(AudioType.AS_Operation));
    }
}
