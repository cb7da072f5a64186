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
/// rendered, as a real backend would.
/// </summary>
public sealed class HeadlessRecorderBackend : IRenderBackend
{
    private List<PassRecord> _lastFrame = new();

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
        }
        _lastFrame = passes;
        LastItemCount = items;
        FramesExecuted++;
    }
}
