/*
 * Checks how ScreenAdapt sorts screens by aspect (width over height) and how cameras, canvas
 * scalers, black bars and stretchable elements follow from that. Each test first creates a host
 * with a given pixel size, because ScreenAdapt's static results and the adapting components depend
 * on the current screen. Screens between MinAspect and MaxAspect keep their own aspect, while
 * others are held to the nearer limit and the spare area goes to bars. The resize tests add a
 * ScreenAdaptManager and step frames, so that changes are applied without further calls from the
 * test.
 */
using Engine.Rendering;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class ScreenAdaptTests
{
    /// <summary>
    /// The last three rows probe the limits: 0.564 and 0.5 are still Expected and keep their own
    /// aspect, while 0.499 already falls below MinAspect and is held to it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, AdaptResolution.Expected, 0.5625f)]
    [InlineData(1536, 2048, AdaptResolution.Horizontal, ScreenAdapt.MaxAspect)]
    [InlineData(1080, 2400, AdaptResolution.Vertical, ScreenAdapt.MinAspect)]
    [InlineData(564, 1000, AdaptResolution.Expected, 0.564f)]
    [InlineData(500, 1000, AdaptResolution.Expected, 0.5f)]
    [InlineData(499, 1000, AdaptResolution.Vertical, ScreenAdapt.MinAspect)]
    public void Screens_are_classified_by_aspect(int w, int h, AdaptResolution expected, float design)
    {
        using var host = HeadlessHost.CreateTemp(w, h);
        Assert.Equal(expected, ScreenAdapt.Resolution);
        Assert.Equal(design, ScreenAdapt.DesignAspect, 5);
    }

    /// <summary>
    /// The viewport is the share of the screen that the design aspect fills. At 1536x2048 the
    /// aspect is 0.75, so the width is MaxAspect / 0.75 = 0.7523 and half the rest, 0.1239, lies on
    /// each side. At 1080x2400 the height is 0.45 / MinAspect = 0.9012, and the spare 0.0988 is
    /// split unevenly: 52/122 of it, 0.0421, goes below the page and 70/122 above.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1536, 2048, 0.1239f, 0f, 0.7523f, 1f)]
    [InlineData(1080, 2400, 0f, 0.0421f, 1f, 0.9012f)]
    public void Cameras_take_the_design_aspect_and_a_viewport_inside_the_bars(int w, int h, float x, float y, float rw, float rh)
    {
        using var host = HeadlessHost.CreateTemp(w, h);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<CameraAdapt>();
        Assert.Equal(ScreenAdapt.DesignAspect, cam.Aspect, 5);
        Assert.Equal(x, cam.Rect.X, 3);
        Assert.Equal(y, cam.Rect.Y, 3);
        Assert.Equal(rw, cam.Rect.Width, 3);
        Assert.Equal(rh, cam.Rect.Height, 3);
    }

    /// <summary>
    /// A match of 1 scales by height and 0 by width, so only the wide screen follows its height.
    /// The reference width stays 750 and the height is derived from it, for example 750 / 0.5625 =
    /// 1333.33.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 2400, 0f)]
    public void Canvas_scalers_use_the_design_reference_resolution(int w, int h, float match)
    {
        using var host = HeadlessHost.CreateTemp(w, h);
        var go = new GameObject("ui", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<ZxCanvasScaler>();
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.UiScaleMode);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(750f, scaler.ReferenceResolution.X);
        Assert.Equal(750f / ScreenAdapt.DesignAspect, scaler.ReferenceResolution.Y, 3);
    }

    [Fact]
    public void Expected_screens_get_no_bars()
    {
        using var host = HeadlessHost.CreateTemp(1080, 1920);
        ScreenAdapt.HandleBlackBar();
        Assert.Null(ScreenAdapt.BlackBar);
    }

    [Fact]
    public void Tall_screens_get_top_and_bottom_bars_over_the_spare_height()
    {
        using var host = HeadlessHost.CreateTemp(1080, 2400);
        ScreenAdapt.HandleBlackBar();
        var bars = ScreenAdapt.BlackBar;
        Assert.NotNull(bars);
        Assert.Equal(SceneManager.PersistentSceneName, bars!.Scene.Name);
        // Canvas height follows the width: 750 / 0.45; reference height 750 / MinAspect.
        float h = 750f / 0.45f, r = 750f / ScreenAdapt.MinAspect;
        // The order of the children matters: 0 is the top bar and 1 the bottom bar. Here h is
        // about 1666.7 and r about 1502, leaving 164.7 spare: 94.5 under the top bar and 70.2
        // under the bottom one. The inner edges are therefore near 738.9 and -763.1.
        var top = bars.Transform.GetChild(0);
        var bottom = bars.Transform.GetChild(1);
        // The bars' inner edges sit where the page ends.
        Assert.Equal(h / 2 - (h - r) * 70 / 122, Edges(top).Bottom, 1);
        Assert.Equal((h - r) * 52 / 122 - h / 2, Edges(bottom).Top, 1);
        // A second call does nothing until a reset.
        ScreenAdapt.HandleBlackBar();
        Assert.Same(bars, ScreenAdapt.BlackBar);
    }

    [Fact]
    public void Resizing_once_bumps_the_version_once_and_re_applies_everything_next_frame()
    {
        using var host = HeadlessHost.CreateTemp(1080, 1920);
        var manager = new GameObject("boot").AddComponent<ScreenAdaptManager>();
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraAdapt>();
        var uiGo = new GameObject("ui", typeof(RectTransform));
        uiGo.AddComponent<Canvas>();
        var scaler = uiGo.AddComponent<ZxCanvasScaler>();
        ScreenAdapt.HandleBlackBar();
        // Lets the start-up frames pass and shows that they do not count as a resize: the version
        // is still 0.
        host.Run(2);
        Assert.Equal(0, manager.UpdateVer);
        Assert.Null(ScreenAdapt.BlackBar);

        host.ResizeScreen(1536, 2048);
        host.Step(1 / 30f);
        host.Step(1 / 30f);
        Assert.Equal(1, manager.UpdateVer);
        Assert.Equal(AdaptResolution.Horizontal, ScreenAdapt.Resolution);
        // The test does not call HandleBlackBar again after the resize, so these bars come from
        // the manager's re-apply.
        Assert.NotNull(ScreenAdapt.BlackBar);
        Assert.Equal("pfb_BlackBarHorizontal", ScreenAdapt.BlackBar!.Name);
        Assert.Equal(0.1239f, cam.Rect.X, 3);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // Further frames at an unchanged size must not bump the version again.
        host.Run(3);
        Assert.Equal(1, manager.UpdateVer);
    }

    [Theory]
    [InlineData(1128, 1999, 100f)] // aspect just above the widest design: ratio 0
    [InlineData(1000, 2003, 200f)] // at the tallest design aspect
    [InlineData(1000, 2400, 200f)] // taller still
    [InlineData(1080, 1920, 102f)] // in between: (1/0.5625 - 1.7723619) / 0.23030484 = 0.0235
    public void Stretchable_elements_follow_the_screen_tallness(int w, int h, float expected)
    {
        using var host = HeadlessHost.CreateTemp(w, h);
        var canvas = new GameObject("ui", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var el = new GameObject("el", typeof(RectTransform));
        el.Transform.SetParent(canvas.Transform, false);
        // Inactive while the limits are set, so that activation already works with 100 and 200.
        el.SetActive(false);
        var adapt = el.AddComponent<VerticalAdaptElement>();
        adapt.m_MinHeight = 100;
        adapt.m_MaxHeight = 200;
        el.SetActive(true);
        // The ratio is held to 0..1 and blends the two limits: 2003 / 1000 gives slightly more
        // than 1 and so 200, while 0.0235 gives 100 + 2.35. The exact comparison with 102 shows
        // that the height ends as a whole number.
        Assert.Equal(expected, ((RectTransform)el.Transform).Rect.Height);
    }

    /// <summary>Bottom and top of a bar in its canvas's units (origin at the canvas centre).</summary>
    private static (float Bottom, float Top) Edges(Transform bar)
    {
        var rt = (RectTransform)bar;
        // The rect's YMin and YMax are relative to its pivot, so adding the pivot's position gives
        // the right edges for any pivot.
        float y = rt.LocalPosition.Y;
        return (y + rt.Rect.YMin, y + rt.Rect.YMax);
    }

    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(400, 1000)]  // aspect 0.4
    [InlineData(300, 1000)]  // aspect 0.3
    [InlineData(200, 1200)]  // aspect 0.17
    public void Tall_screens_have_their_whole_spare_height_under_the_bars(int w, int hPx)
    {
        using var host = HeadlessHost.CreateTemp(w, hPx);
        ScreenAdapt.HandleBlackBar();
        var bars = ScreenAdapt.BlackBar!;
        float h = bars.GetComponentInChildren<Canvas>()!.RectTransform.Rect.Height;
        var page = ScreenAdapt.VisiblePage();
        // VisiblePage is in pixels from the screen's bottom, while Edges measures canvas units
        // from the centre. Subtracting half the pixel height and multiplying by this factor
        // converts one to the other: at 400x1000 the canvas is 1875 high, so a pixel is 1.875
        // units.
        float unitsPerPixel = h / hPx;
        var (topBottom, topTop) = Edges(bars.Transform.GetChild(0));
        var (bottomBottom, bottomTop) = Edges(bars.Transform.GetChild(1));
        // The outer edges may reach past the screen but must not stop short of it, even at extreme
        // aspects. The inner edges have to meet the page to the nearest unit.
        Assert.True(topTop >= h / 2, $"the top bar ends {h / 2 - topTop} units below the screen's top");
        Assert.True(bottomBottom <= -h / 2, $"the bottom bar ends {bottomBottom + h / 2} units above the screen's bottom");
        Assert.Equal((page.YMax - hPx / 2f) * unitsPerPixel, topBottom, 0);
        Assert.Equal((page.YMin - hPx / 2f) * unitsPerPixel, bottomTop, 0);
    }

    [Fact]
    public void Stretchable_elements_follow_a_resize()
    {
        using var host = HeadlessHost.CreateTemp(1080, 1920);
        new GameObject("boot").AddComponent<ScreenAdaptManager>();
        var canvas = new GameObject("ui", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var el = new GameObject("el", typeof(RectTransform));
        el.Transform.SetParent(canvas.Transform, false);
        el.SetActive(false);
        var adapt = el.AddComponent<VerticalAdaptElement>();
        adapt.m_MinHeight = 100;
        adapt.m_MaxHeight = 200;
        el.SetActive(true);
        host.Run(2);
        Assert.Equal(102f, ((RectTransform)el.Transform).Rect.Height);
        // The aspect drops to about 0.417, beyond the tallest design, so the ratio is capped at 1
        // and the element takes its maximum height.
        host.ResizeScreen(1000, 2400);
        host.Run(2);
        Assert.Equal(200f, ((RectTransform)el.Transform).Rect.Height);
    }
}
