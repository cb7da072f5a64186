using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Game.Gallery;
using Game.WorldMap;

namespace Benchmarks.Rendering;

/// <summary>
/// One headless frame of the UI gallery and of the world map with nothing changing on screen
/// ("still": their tweens stopped and the camera at rest), and of the gallery as it runs (its
/// tweens going). The recorder counts what a GPU backend that keeps uploaded copies would send:
/// vertices and texture bytes per frame, and the vertices the overlay batcher rebuilt; the
/// figures are printed at the end of each run (look for "uploads per frame" in the log).
/// Allocated bytes per frame are the memory diagnoser's "Allocated" column.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameUploadBenchmark
{
    [Params("gallery-still", "gallery-running", "world-map-still")]
    public string Scene = "";

    private HeadlessHost _host = null!;
    private UploadTracker _uploads = null!;
    private long _frames, _vertices, _rebuilt, _textureBytes, _items;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        _uploads = new UploadTracker();
        FrameRenderer.Backend = new HeadlessRecorderBackend { Uploads = _uploads };
        if (Scene.StartsWith("gallery", StringComparison.Ordinal))
        {
            GalleryScene.Register();
            SceneManager.LoadScene(GalleryScene.Name);
        }
        else
        {
            WorldMapScene.Register();
            SceneManager.LoadScene(WorldMapScene.Name);
        }
        _host.Run(120);
        if (Scene.EndsWith("still", StringComparison.Ordinal)) Tweens.KillAll();
        // Let the last moves (typewriter, scroll glide) settle.
        _host.Run(200);
    }

    [Benchmark]
    public void Frame()
    {
        _host.Step(1f / 30f);
        _frames++;
        _vertices += _uploads.VerticesUploaded;
        _rebuilt += _uploads.VerticesRebuilt;
        _textureBytes += _uploads.TextureBytesUploaded;
        _items += FrameRenderer.Frame.ItemCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames > 0)
            Console.WriteLine($"// {Scene}: uploads per frame: {(double)_vertices / _frames:F1} vertices, {(double)_textureBytes / _frames:F1} texture bytes; " +
                              $"batcher rebuilt {(double)_rebuilt / _frames:F1} vertices; {(double)_items / _frames:F0} draw items ({_frames} frames)");
        _host.Dispose();
    }
}
