using Engine.UI;

namespace Shell.UI;

/// <summary>
/// Keeps a rectangle of a screen canvas over the visible page: the part of the screen inside the
/// design range that the black bars leave free. Whatever is laid out inside it is never covered
/// by the bars, at any window shape and after a resize.
/// </summary>
public sealed class AdaptPage : Behaviour
{
    private RectTransform? _rect;
    private Rect _applied = new(-1f, -1f, 0f, 0f);

    protected override void Awake()
    {
        _rect = Transform as RectTransform;
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>
    /// Fits the rectangle to the visible page when that changed (start, a resize); in between the
    /// page is left alone, so tweens may move or scale it (the guide's page shrinks away on close).
    /// </summary>
    private void Place()
    {
        if (_rect is null) return;
        var v = CameraAdapt.ViewportFor(ScreenAdapt.Resolution, ScreenAdapt.DesignAspect, ScreenAdapt.ScreenAspect);
        if (v == _applied) return;
        _applied = v;
        _rect.AnchorMin = new Vector2(v.X, v.Y);
        _rect.AnchorMax = new Vector2(v.X + v.Width, v.Y + v.Height);
        _rect.OffsetMin = _rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Adds a page rectangle under a canvas (or any full-screen rectangle).</summary>
    public static RectTransform Create(Transform parent, string name = "Page")
    {
        var page = UiBuild.Rect(parent, name);
        page.Pivot = new Vector2(0.5f, 0.5f);
        page.GameObject.AddComponent<AdaptPage>();
        return page;
    }
}
