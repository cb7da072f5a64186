using Engine.Rendering;

namespace Shell.UI;

/// <summary>
/// Keeps a camera's viewport on a part of the visible page (<see cref="InPage"/>, normalised to the
/// page), so a 3D window inside a page built with <see cref="AdaptPage"/> stays in place at any
/// window shape and after a resize.
/// </summary>
public sealed class PageViewportCamera : Behaviour
{
    public Rect InPage = new(0f, 0f, 1f, 1f);
    private Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_camera is null) return;
        var rect = Map(InPage, CameraAdapt.ViewportFor(ScreenAdapt.Resolution, ScreenAdapt.DesignAspect, ScreenAdapt.ScreenAspect));
        if (_camera.Rect != rect) _camera.Rect = rect;
    }

    /// <summary>A rectangle normalised to the page, normalised to the screen instead.</summary>
    public static Rect Map(Rect inPage, Rect page) =>
        new(page.X + inPage.X * page.Width, page.Y + inPage.Y * page.Height, inPage.Width * page.Width, inPage.Height * page.Height);
}
