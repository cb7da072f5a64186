/*
 * Tests audio playback on a host without a sound device, where stepping the host is what moves a
 * source's time forward. Source puts a silent clip on a new object; the playback tests then
 * advance _host with Run or RunFor and read Time and IsPlaying. Times are compared within 0.01 s
 * because many float steps are added up. The last two tests leave playback aside and check WAV
 * encoding, decoding and loading.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Static, so the tests of this class share one path. That works because xUnit runs the tests
    /// of a class one after another and Dispose deletes the folder each time.
    /// </summary>
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "audio-test-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(new HostOptions { DataDir = Root, ResourcesDir = Root, EchoLogToConsole = false });

    public void Dispose()
    {
        // The host goes before the folder, because its DataDir is the folder being deleted.
        _host.Dispose();
        Directory.Delete(Root, true);
    }

    /// <summary>A silent mono clip of the given length at 1000 frames per second.</summary>
    internal static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, new short[(int)(seconds * 1000)], 1, 1000);

    private static AudioSource Source(AudioClip clip)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void Without_an_audio_device_playback_time_still_advances_and_a_clip_ends()
    {
        Assert.True(AudioOutput.Device.IsSilent);
        var s = Source(Clip(1f));
        s.Play();
        // 15 steps of 1/30 s make 0.5 s, half the clip. The 16 steps further down bring the total
        // to 31/30 s, just past the end, where playback stops and Time returns to 0.
        _host.Run(15, 1f / 30f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.49f, 0.51f);
        _host.Run(16, 1f / 30f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Theory]
    [InlineData(2f, 0.25f, 0.5f)]   // double speed: half a second of real time is a second of clip
    [InlineData(0.5f, 1f, 0.5f)]
    public void Pitch_scales_the_speed_of_playback(float pitch, float realSeconds, float clipSeconds)
    {
        // Three seconds is longer than either case plays, so the end of the clip cannot disturb
        // the result. Clip time is real time multiplied by pitch: 0.25 × 2 and 1 × 0.5 both give
        // 0.5.
        var s = Source(Clip(3f));
        s.Pitch = pitch;
        s.Play();
        _host.RunFor(realSeconds, 0.05f);
        Assert.InRange(s.Time, clipSeconds - 0.01f, clipSeconds + 0.01f);
    }

    [Fact]
    public void A_looping_source_wraps_round_and_keeps_playing()
    {
        var s = Source(Clip(0.5f));
        s.Loop = true;
        s.Play();
        _host.RunFor(1.2f, 0.05f);
        Assert.True(s.IsPlaying);
        // 1.2 s in a 0.5 s clip is two full rounds with 0.2 s left over.
        Assert.InRange(s.Time, 0.19f, 0.21f);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there_while_play_restarts()
    {
        var s = Source(Clip(2f));
        s.Play();
        _host.RunFor(0.5f, 0.05f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // A full second passes while paused, yet Time must stay at 0.5 s; the next half second
        // after UnPause then brings it to 1 s.
        _host.RunFor(1f, 0.05f);
        Assert.InRange(s.Time, 0.49f, 0.51f);
        s.UnPause();
        _host.RunFor(0.5f, 0.05f);
        Assert.InRange(s.Time, 0.99f, 1.01f);
        s.Play();
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound_and_a_new_clip_stops_the_old_one()
    {
        // Game time stands still at scale 0, so the 0.5 s expected below can only come from
        // unscaled time.
        Time.TimeScale = 0f;
        var s = Source(Clip(2f));
        s.Play();
        _host.RunFor(0.5f, 0.05f);
        Assert.InRange(s.Time, 0.49f, 0.51f);
        s.Clip = Clip(1f, "other");
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_and_pitch_are_clamped_and_a_disabled_source_stops()
    {
        var s = Source(Clip(2f));
        // Values above the range are accepted and cut to its upper end, not refused: volume 3
        // becomes 1 and pitch 9 becomes 3.
        s.Volume = 3f;
        s.Pitch = 9f;
        Assert.Equal(1f, s.Volume);
        Assert.Equal(3f, s.Pitch);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play(); // a disabled source does not start
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_wave_file_round_trips_and_loads_as_a_built_in_resource()
    {
        // Six samples in two channels make three frames, which last 3/8000 s at 8000 frames per
        // second. The two extreme values cover the full 16-bit range.
        short[] samples = { 0, 1000, -1000, 32767, -32768, 5 };
        var bytes = WavDecoder.Encode(samples, 2, 8000);
        var clip = AudioClip.FromWav(bytes, "x");
        Assert.Equal(samples, clip.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.SampleFrames);
        Assert.Equal(3f / 8000f, clip.Length, 6);

        var dir = Path.Combine(Resources.Directory, "AudioTest");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "beep.wav"), bytes);
        var loaded = Resources.Load<AudioClip>("AudioTest/beep");
        Assert.NotNull(loaded);
        Assert.Equal(samples, loaded!.Samples);
    }

    /// <summary>
    /// The first case is too short for the 12-byte header; the second is exactly that header with
    /// no chunk after it. Both must end in a FormatException that names the problem.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "RIFF/WAVE header")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no data chunk")]
    public void A_broken_wave_file_is_a_clear_error(byte[] bytes, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AudioClip.FromWav(bytes));
        Assert.Contains(expected, e.Message);
    }
}
