using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shell.WorldMap;

namespace Benchmarks.WorldMap;

/// <summary>
/// Visible positions around the world's centre with a view large enough to accept every
/// position scanned, so the work is the (2R + 1)² square. The square is clipped to the centre's
/// 100 × 100 area: at R = 100 the scan covers 50 + 1 + 49 positions per axis, not 201.
/// </summary>
[MemoryDiagnoser]
public class WorldGetVisibleAreaBenchmark
{
    private readonly List<int> _visible = new(201 * 201);
    private readonly Vector2 _centre = new(250.5f, 250.5f);

    [Params(10, 30, 100)]
    public int Radius;

    [Benchmark]
    public int WorldGetVisibleArea()
    {
        WorldPositionCul.WorldGetVisibleArea(_centre, 1000f, 1000f, Radius, _visible);
        return _visible.Count;
    }
}
