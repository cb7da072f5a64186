namespace Engine.Rendering;

/// <summary>What a recorded pass contained. Records are reused by the next frame the recorder executes.</summary>
public sealed class PassRecord
{
    private readonly List<DrawItem> _items = new();

    public string Name { get; private set; } = "";
    public Camera? Camera { get; private set; }
    public RenderTexture? Target { get; private set; }
    public Rect Viewport { get; private set; }
    public ClearMode Clear { get; private set; }
    public Color ClearColor { get; private set; }
    public bool Overlay { get; private set; }
    public Material? PostProcess { get; private set; }
    public IReadOnlyList<DrawItem> Items => _items;
    public int ItemCount => _items.Count;

    internal void CopyFrom(RenderPass p)
    {
        Name = p.Name; Camera = p.Camera; Target = p.Target; Viewport = p.Viewport; Clear = p.Clear;
        ClearColor = p.ClearColor; Overlay = p.Overlay; PostProcess = p.PostProcess;
        _items.Clear();
        _items.AddRange(p.Items);
    }
}

/// <summary>
/// A backend that draws nothing and remembers the last frame it was given (passes and their
/// items), for tests and headless runs. Render textures it is asked to draw into are marked
/// rendered, as a real backend would. Reading pixels back yields each target's last clear
/// colour (the only drawing it simulates) over the target's size; unknown targets read as clear black.
/// Recording a frame allocates nothing once the recorder has seen a frame of that size.
/// </summary>
public sealed class HeadlessRecorderBackend : IRenderBackend, IPixelReadback
{
    private readonly List<PassRecord> _records = new();
    private readonly List<PassRecord> _lastFrame = new();
    private readonly Dictionary<object, Color32> _clearColors = new(ReferenceEqualityComparer.Instance);
    private static readonly object ScreenKey = new();

    public int FramesExecuted { get; private set; }
    public IReadOnlyList<PassRecord> LastFrame => _lastFrame;
    public int LastPassCount => _lastFrame.Count;
    public int LastItemCount { get; private set; }

    /// <summary>When set, every frame also counts what a GPU backend would upload (see <see cref="UploadTracker"/>).</summary>
    public UploadTracker? Uploads { get; set; }

    public void Execute(RenderFrame frame)
    {
        _lastFrame.Clear();
        int items = 0;
        Uploads?.BeginFrame();
        for (int i = 0; i < frame.PassCount; i++)
        {
            var p = frame.GetPass(i);
            if (_records.Count == i) _records.Add(new PassRecord());
            var record = _records[i];
            record.CopyFrom(p);
            _lastFrame.Add(record);
            items += p.Items.Count;
            Uploads?.Pass(p);
            p.Target?.MarkRendered();
            if (p.Clear == ClearMode.Color) _clearColors[(object?)p.Target ?? ScreenKey] = p.ClearColor;
        }
        LastItemCount = items;
        FramesExecuted++;
    }

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[] rgba)
    {
        int tw = source?.Width ?? Screen.Width, th = source?.Height ?? Screen.Height;
        if (x < 0 || y < 0 || x + width > tw || y + height > th || rgba.Length < width * height * 4) return false;
        var c = _clearColors.TryGetValue((object?)source ?? ScreenKey, out var known) ? known : new Color32(0, 0, 0, 0);
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = c.A;
        }
        return true;
    }
}
