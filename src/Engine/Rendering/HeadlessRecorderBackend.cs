namespace Engine.Rendering;

/// <summary>What a recorded pass contained.</summary>
public sealed record PassRecord(
    string Name, Camera? Camera, RenderTexture? Target, Rect Viewport, ClearMode Clear, Color ClearColor,
    bool Overlay, Material? PostProcess, IReadOnlyList<DrawItem> Items)
{
    public int ItemCount => Items.Count;
}

/// <summary>
/// A backend that draws nothing and remembers the last frame it was given (passes and their
/// items), for tests and headless runs. Render textures it is asked to draw into are marked
/// rendered, as a real backend would. Reading pixels back yields each target's last clear
/// colour (the only drawing it simulates) over the target's size; unknown targets read as clear black.
/// </summary>
public sealed class HeadlessRecorderBackend : IRenderBackend, IPixelReadback
{
    private List<PassRecord> _lastFrame = new();
    private readonly Dictionary<object, Color32> _clearColors = new(ReferenceEqualityComparer.Instance);
    private static readonly object ScreenKey = new();

    public int FramesExecuted { get; private set; }
    public IReadOnlyList<PassRecord> LastFrame => _lastFrame;
    public int LastPassCount => _lastFrame.Count;
    public int LastItemCount { get; private set; }

    public void Execute(RenderFrame frame)
    {
        var passes = new List<PassRecord>(frame.PassCount);
        int items = 0;
        for (int i = 0; i < frame.PassCount; i++)
        {
            var p = frame.GetPass(i);
            passes.Add(new PassRecord(p.Name, p.Camera, p.Target, p.Viewport, p.Clear, p.ClearColor, p.Overlay, p.PostProcess, p.Items.ToArray()));
            items += p.Items.Count;
            p.Target?.MarkRendered();
            if (p.Clear == ClearMode.Color) _clearColors[(object?)p.Target ?? ScreenKey] = p.ClearColor;
        }
        _lastFrame = passes;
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
