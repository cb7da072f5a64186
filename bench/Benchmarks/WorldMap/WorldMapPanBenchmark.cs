using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Game.WorldMap;

namespace Benchmarks.WorldMap;

/// <summary>
/// One headless frame of the world map while the camera pans back and forth (planets culled in
/// and out of the view each frame): with 500 fleet routes of 4 markers each (2,000 markers, an
/// arrow object for each marker near the view) against the same map without routes.
/// </summary>
[MemoryDiagnoser]
public class WorldMapPanBenchmark
{
    [Params(0, 500)]
    public int Routes;

    private HeadlessHost _host = null!;
    private Transform _camera = null!;
    private Vector3 _start;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        FrameRenderer.Backend = new HeadlessRecorderBackend();
        SceneManager.RegisterScene("world-map-bench", () => WorldMapScene.Build(routes: Routes, markersPerRoute: 4));
        SceneManager.LoadScene("world-map-bench");
        _host.Run(5);
        _camera = WorldMapScene.Current!.Camera.Transform;
        _start = _camera.Position;
        int markers = WorldMapScene.Current.Fleets.Lines.Sum(l => l._lightPotList.Count(p => p.isActive));
        Console.WriteLine($"// world map: {WorldMapScene.Current.Fleets.Lines.Count} routes, {markers} markers");
        // One full back-and-forth first, so every pooled object and arrow exists.
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Pans 12 units to the side and back over eight seconds.
        float t = (_frame++ % 240) / 240f * MathF.PI * 2f;
        _camera.Position = _start + new Vector3(MathF.Sin(t) * 12f, 0, MathF.Sin(t * 2f) * 4f);
        _host.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
