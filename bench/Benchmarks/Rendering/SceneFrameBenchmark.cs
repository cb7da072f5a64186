/*
 * Builds a camera pass in two ways over one shared scene so that their costs can be compared.
 * Setup must run first: it installs a backend that draws nothing, fills the scene and runs the
 * host, and both benchmarks then only read that scene. The naive path refills its own frame by
 * hand, while the other calls FrameRenderer.Render and takes the count from the renderer's static
 * Frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// Building one camera pass over 2,000 mesh renderers (half opaque, half transparent, a quarter
/// outside the view): the frame renderer (registry of enabled renderers, frustum culling, one
/// reused collector and frame) against a naive build that searches the scene for renderers and
/// sorts a fresh list with LINQ each frame.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    private const int Renderers = 2_000;

    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private readonly RenderFrame _naiveFrame = new();

    /// <summary>
    /// Keeps the item count and drops the frame, so no drawing cost enters the timings.
    /// </summary>
    private sealed class NullBackend : IRenderBackend
    {
        public int Items;
        public void Execute(RenderFrame frame) => Items = frame.ItemCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(1280, 720);
        FrameRenderer.Backend = new NullBackend();
        _camera = new GameObject("cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -50);
        var quad = new Mesh();
        quad.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        quad.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        var opaque = new Material(Shader.Find("Standard"));
        var transparent = new Material(Shader.Find("Standard")) { RenderQueue = 3000 };
        var rng = new Random(1);
        for (int i = 0; i < Renderers; i++)
        {
            var go = new GameObject("r" + i);
            // Multiples of four are even, so all 500 shifted objects get the opaque material;
            // around the camera's axis remain 500 opaque and 1,000 transparent ones.
            bool outside = i % 4 == 0;
            go.Transform.Position = new Vector3(rng.Next(-20, 20) + (outside ? 500 : 0), rng.Next(-10, 10), rng.Next(0, 100));
            go.AddComponent<MeshFilter>().SharedMesh = quad;
            go.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? opaque : transparent;
        }

        _host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int NaiveSearchAndLinqSort()
    {
        _naiveFrame.Clear();
        var pass = _naiveFrame.AddPass();
        var camPos = _camera.Transform.Position;
        // The filter checks the enabled state and the layer's bit in the camera mask, not the
        // position. Items sort by queue, then sorting order, then squared distance; above queue
        // 2500 the distance is negated to put far items first: 100 and 400 become -100 and -400,
        // so 400 comes first.
        var found = SceneManager.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled && (_camera.CullingMask & (1 << r.GameObject.Layer)) != 0)
            .Select(r => (r, q: r.SharedMaterial!.RenderQueue, d: Vector3.DistanceSquared(r.Bounds.Center, camPos)))
            .OrderBy(x => x.q).ThenBy(x => x.r.SortingOrder).ThenBy(x => x.q > 2500 ? -x.d : x.d)
            .ToList();
        foreach (var (r, _, _) in found)
        {
            var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
            pass.Items.Add(new DrawItem { Mesh = mesh.GetMeshData(), Model = r.Transform.LocalToWorldMatrix, Material = r.SharedMaterial, Tint = Color.White });
        }
        return pass.Items.Count;
    }

    [Benchmark]
    public int FrameRendererBuild()
    {
        FrameRenderer.Render();
        return FrameRenderer.Frame.ItemCount;
    }
}
