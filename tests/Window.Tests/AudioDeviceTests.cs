using Engine;

namespace Window.Tests;

public sealed class AudioDeviceTests
{
    [SkippableFact]
    public void The_window_host_plays_through_the_audio_device_or_says_once_that_it_falls_back_to_silence()
    {
        WindowRun.SkipWithoutDisplay();
        var audioLines = new List<string>();
        IAudioDevice? device = null;
        float played = 0f;
        AudioSource? source = null;
        WindowRun.Capture(_ => { }, frames: 20, setup: () =>
        {
            EngineLog.MessageReceived += (m, _, _) => { if (m.StartsWith("Audio:", StringComparison.Ordinal)) audioLines.Add(m); };
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("tone", new short[22050 * 2], 1, 22050);
            source.Play();
        }, inspect: _ =>
        {
            device = AudioOutput.Device;
            played = source!.Time;
        });
        // The device is chosen when the window opens, after set-up: the log line comes then.
        Assert.NotNull(device);
        if (device!.IsSilent) Assert.Single(audioLines);
        else Assert.Empty(audioLines);
        Assert.True(played > 0f, "playback time did not advance");
    }
}
