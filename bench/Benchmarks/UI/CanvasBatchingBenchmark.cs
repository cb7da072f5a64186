/*
 * Times the stages of a UI frame on one screen: updating the canvases, turning them into draw
 * items and merging those items into batches. Setup builds the screen, lets it settle and prints
 * the batch counts once. Frame chains the three stages through the shared _frame and _batcher, and
 * the benchmarks run either that chain or a single stage of it. The single-stage ones rely on what
 * Setup or an earlier call left in the shared state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A screen of 200 buttons: each an image from one shared sprite atlas with a text label (one
/// font atlas page) on top. Measures one canvas frame (canvas step + draw items + batching) in
/// the steady state, the same with one label changing its text every frame, and reports how many
/// draw calls remain after consecutive items with the same material/texture/clip are merged: in
/// the canvas's batch-friendly order versus plain hierarchy order.
/// </summary>
[MemoryDiagnoser]
public class CanvasBatchingBenchmark
{
    private const int Buttons = 200;

    private HeadlessHost _host = null!;
    private readonly RenderFrame _frame = new();
    private readonly DrawBatcher _batcher = new();
    private Engine.UI.Text _ticker = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(1280, 720);
        var atlas = new Texture2D(256, 256, "ui-atlas");
        var sprites = new[]
        {
            Sprite.Create(atlas, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8)),
            Sprite.Create(atlas, new Rect(64, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8)),
        };
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Equal to the host's size, so the scaler's ratio is 1 and the cell sizes below are screen
        // pixels.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var grid = new GameObject("Grid", typeof(RectTransform));
        var gridRt = (RectTransform)grid.Transform;
        gridRt.SetParent(canvasGo.Transform, false);
        gridRt.AnchorMin = Vector2.Zero;
        gridRt.AnchorMax = Vector2.One;
        gridRt.SizeDelta = Vector2.Zero;
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(60, 30);
        layout.Spacing = new Vector2(4, 4);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        // 200 buttons in 20 columns make 10 rows: 20 * 60 + 19 * 4 = 1,276 wide and 10 * 30 + 9 *
        // 4 = 336 high, which fits in 1280 x 720.
        layout.ConstraintCount = 20;
        for (int i = 0; i < Buttons; i++)
        {
            var button = new GameObject("Button" + i, typeof(RectTransform));
            button.Transform.SetParent(gridRt, false);
            var image = button.AddComponent<Image>();
            // Both sprites are cut from one texture, so alternating them does not split a batch.
            image.Sprite = sprites[i % 2];
            image.Type = Image.ImageType.Sliced;
            var labelGo = new GameObject("Label", typeof(RectTransform));
            var labelRt = (RectTransform)labelGo.Transform;
            labelRt.SetParent(button.Transform, false);
            labelRt.AnchorMin = Vector2.Zero;
            labelRt.AnchorMax = Vector2.One;
            labelRt.SizeDelta = Vector2.Zero;
            var label = labelGo.AddComponent<Engine.UI.Text>();
            label.Value = i % 3 == 0 ? "舰队 " + i : "Fleet " + i;
            label.FontSize = 14;
            label.Alignment = TextAnchor.MiddleCenter;
            if (i == 0) _ticker = label;
        }
        for (int i = 0; i < 3; i++) _host.Step(1 / 60f);

        // Fills _frame and _batcher, which the counts below read.
        Frame();
        int batched = _batcher.BatchCount;
        int items = _frame.ItemCount;
        int hierarchyBatches = CountConsecutiveKeys(canvasGo.GetComponent<Canvas>()!.DrawList);
        Console.WriteLine($"// UI screen: {items} draw items -> {batched} batches (batch-friendly order); {hierarchyBatches} in hierarchy order");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The order matters: the canvases must be up to date before items are taken from them, and the
    /// overlay passes must exist before pass 0 is fetched for batching.
    /// </summary>
    private void Frame()
    {
        Canvas.ForceUpdateCanvases();
        _frame.Clear();
        CanvasRenderer.BuildOverlayPasses(_frame);
        _batcher.Build(_frame.GetPass(0));
    }

    /// <summary>Batches if items were drawn in hierarchy order: runs of equal material/texture/clip.</summary>
    private static int CountConsecutiveKeys(List<Graphic> list)
    {
        int runs = 0;
        Graphic? prev = null;
        foreach (var g in list)
        {
            // A culled graphic does not become prev, so equal graphics on either side of it still
            // count as one run.
            if (g.IsCulled) continue;
            // The first visible graphic opens a run, and a later one does when its texture,
            // material or clip differs from the one before: keys A, A, B, A give 3 runs.
            if (prev is null || !ReferenceEquals(prev.MainTexture, g.MainTexture) || !ReferenceEquals(prev.MaterialForRendering, g.MaterialForRendering) || prev.Clip != g.Clip) runs++;
            prev = g;
        }
        return runs;
    }

    [Benchmark(Baseline = true, Description = "steady frame: canvas step + items + batching")]
    public int SteadyFrame()
    {
        Frame();
        return _batcher.BatchCount;
    }

    [Benchmark(Description = "frame with one label changing text")]
    public int OneLabelChanges()
    {
        // The label starts as "舰队 0", so the first call assigns the text it already has; from the
        // second call on, the text really changes.
        _ticker.Value = (_tick++ & 1) == 0 ? "舰队 0" : "舰队 1";
        Frame();
        return _batcher.BatchCount;
    }

    [Benchmark(Description = "canvas step only (scaler, layout check, mesh check, order)")]
    public int CanvasStepOnly()
    {
        Canvas.ForceUpdateCanvases();
        // This count is left over from the Frame call in Setup, as the canvas step does not refill
        // _frame.
        return _frame.ItemCount;
    }

    [Benchmark(Description = "draw items only")]
    public int ItemsOnly()
    {
        // With no canvas step here, the items come from the graphics as they were last updated.
        _frame.Clear();
        CanvasRenderer.BuildOverlayPasses(_frame);
        return _frame.ItemCount;
    }
}
