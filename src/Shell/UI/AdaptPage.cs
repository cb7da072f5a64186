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

    protected override void Awake()
    {
        _rect = Transform as RectTransform;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_rect is null) return;
        var v = CameraAdapt.ViewportFor(ScreenAdapt.Resolution, ScreenAdapt.DesignAspect, ScreenAdapt.ScreenAspect);
        var min = new Vector2(v.X, v.Y);
        var max = new Vector2(v.X + v.Width, v.Y + v.Height);
        if (_rect.AnchorMin == min && _rect.AnchorMax == max && _rect.OffsetMin == Vector2.Zero && _rect.OffsetMax == Vector2.Zero) return;
        _rect.AnchorMin = min;
        _rect.AnchorMax = max;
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
