using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// Batching a UI-like overlay pass (200 quads in runs of 20 sharing a texture): the pooled
/// batcher reused across frames against a fresh batcher per frame (what a backend without
/// buffer reuse would do).
/// </summary>
[MemoryDiagnoser]
public class DrawBatcherBenchmark
{
    private readonly List<DrawItem> _items = new();
    private readonly DrawBatcher _reused = new();

    [GlobalSetup]
    public void Setup()
    {
        var textures = Enumerable.Range(0, 10).Select(i => new Texture2D(1, 1, "t" + i)).ToArray();
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < 200; i++)
        {
            var m = new MeshData();
            m.AddVertex(new Vector3(0, 0, 0), white, new Vector2(0, 0));
            m.AddVertex(new Vector3(10, 0, 0), white, new Vector2(1, 0));
            m.AddVertex(new Vector3(10, 10, 0), white, new Vector2(1, 1));
            m.AddVertex(new Vector3(0, 10, 0), white, new Vector2(0, 1));
            m.AddTriangle(0, 1, 2);
            m.AddTriangle(0, 2, 3);
            _items.Add(new DrawItem
            {
                Mesh = m, Model = Matrix4x4.CreateTranslation(i * 2, i, 0), Texture = textures[i / 20],
                Tint = i % 2 == 0 ? Color.White : new Color(1, 1, 1, 0.5f),
            });
        }
        _reused.Build(_items);
    }

    [Benchmark(Baseline = true)]
    public int FreshBatcherPerFrame()
    {
        var b = new DrawBatcher();
        b.Build(_items);
        return b.BatchCount;
    }

    [Benchmark]
    public int ReusedBatcher()
    {
        _reused.Build(_items);
        return _reused.BatchCount;
    }
}
