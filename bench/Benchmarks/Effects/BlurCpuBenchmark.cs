using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Shell.Effects;

namespace Benchmarks.Effects;

/// <summary>
/// The headless blur of a 540x960 capture with the default settings (down-sampling by 2 bits,
/// two iterations of the horizontal and vertical passes on the quarter-size image), against the
/// same passes run at full size, which is what a blur without down-sampling would cost.
/// </summary>
[MemoryDiagnoser]
public class BlurCpuBenchmark
{
    private Texture2D _capture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _capture = new Texture2D(540, 960, "capture");
        var rng = new Random(3);
        rng.NextBytes(_capture.Pixels);
    }

    [Benchmark(Baseline = true, Description = "full size, 2 iterations")]
    public int FullSize() => Blur(_capture, 2);

    [Benchmark(Description = "down-sampled by 2 bits, 2 iterations")]
    public int DownSampled()
    {
        var down = GaussianBlurCpu.DownSample(_capture, 2, 0.75f);
        int n = Blur(down, 2);
        EngineObject.DestroyImmediate(down);
        return n;
    }

    private static int Blur(Texture2D source, int iterations)
    {
        var current = source;
        for (int i = 0; i < iterations; i++)
        {
            var h = GaussianBlurCpu.Blur(current, true, 0.75f + i);
            if (!ReferenceEquals(current, source)) EngineObject.DestroyImmediate(current);
            current = GaussianBlurCpu.Blur(h, false, 0.75f + i);
            EngineObject.DestroyImmediate(h);
        }
        int w = current.Width;
        EngineObject.DestroyImmediate(current);
        return w;
    }
}
