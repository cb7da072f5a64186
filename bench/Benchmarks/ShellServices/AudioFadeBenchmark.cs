using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Audio;

namespace Benchmarks.ShellServices;

/// <summary>
/// One frame with the audio manager's six channels all fading at once (each cross-fading to
/// another clip, in its fade-out part for the whole run), against the same frame with the six
/// channels playing without fades. Steady state: the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioFadeBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Fading;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        var a = AudioClip.Create("a", new short[44100], 1, 44100);
        var b = AudioClip.Create("b", new short[44100], 1, 44100);
        AudioManager.ClipLoader = name => name == "Audio/1" ? a : b;
        var audio = new GameObject("Game").AddComponent<AudioManager>();
        for (int ch = 0; ch < (int)AudioType.AM_Max; ch++)
        {
            audio.PlaySound((AudioType)ch, 1);
            audio.SetAudioSourceMode((AudioType)ch, true);
        }
        if (Fading)
            for (int ch = 0; ch < (int)AudioType.AM_Max; ch++)
                audio.PlaySound((AudioType)ch, 2, 0.8f, 0f, 1e9f);
        for (int i = 0; i < 60; i++) _host.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 30f);
}
