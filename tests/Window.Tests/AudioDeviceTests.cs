/*
 * Runs a real window with a looping sound and checks that playback time advances, whether or not a
 * real audio device is there. The probe component starts the source and notes the device from
 * inside the frames, while a log handler collects the lines starting with "Audio:". The assertions
 * after the run compare the two.
 */
using Engine;

namespace Window.Tests;

public sealed class AudioDeviceTests
{
    /// <summary>Notes the device in use while the window is open (it closes with the window) and plays through it.</summary>
    private sealed class DeviceProbe : Behaviour
    {
        public IAudioDevice? Seen;
        public AudioSource? Source;

        protected override void Update()
        {
            Seen = AudioOutput.Device;
            if (Source is null) return;
            if (!Source.IsPlaying) Source.Play();
            Source.Volume = 0.5f + 0.01f * (Time.FrameCount % 10);
            Source.Pitch = 1.2f;
        }
    }

    [SkippableFact]
    public void The_window_host_plays_through_the_audio_device_or_says_once_that_it_falls_back_to_silence()
    {
        WindowRun.SkipWithoutDisplay();
        var audioLines = new List<string>();
        DeviceProbe? probe = null;
        AudioSource? source = null;
        float played = 0f;
        WindowRun.Capture(_ => { }, frames: 20, setup: () =>
        {
            EngineLog.MessageReceived += (m, _, _) => { if (m.StartsWith("Audio:", StringComparison.Ordinal)) audioLines.Add(m); };
            var go = new GameObject("Speaker");
            probe = go.AddComponent<DeviceProbe>();
            source = go.AddComponent<AudioSource>();
            // Two seconds of mono samples, all zero, so the test makes no noise; looping keeps the
            // source playing however long the frames take.
            source.Clip = AudioClip.Create("tone", new short[22050 * 2], 1, 22050);
            source.Loop = true;
            probe.Source = source;
        }, inspect: _ => played = source!.Time);
        var device = probe!.Seen;
        Assert.NotNull(device);
        // A silent device must be explained by exactly one line, a real one by exactly the line
        // with its name.
        if (device!.IsSilent) Assert.Single(audioLines);
        else Assert.Equal(new[] { "Audio: playing through the " + device.Name + " device." }, audioLines);
        Assert.True(played > 0f, "playback time did not advance");
    }
}
