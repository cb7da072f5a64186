/*
 * Checks how canvases derive their scale, size, sorting and root, and how canvas groups combine
 * down the hierarchy. The scaler tests set up a CanvasScaler and step the host before reading
 * sizes, because the scale is applied during the step. The nesting and group tests read their
 * properties straight after changing them, with no step between, so those answers must be current
 * at once.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(1080, 1920);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A row gives the screen, the match value and the expected factor. Match 0 takes the width
    /// ratio and 1 the height ratio; values between blend the two on a log scale, so that a ratio
    /// of 2 and one of 1/2 would cancel out at 0.5.
    /// </summary>
    [Theory]
    // screen 1080x1920 against reference 720x1280 (same aspect) gives 1.5 whatever the match
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1080, 1920, 1f, 1.5f)]
    // 1080x1920 against 540x1280: width ratio 2, height ratio 1.5
    [InlineData(1080, 1920, 0f, 2f, 540, 1280)]
    [InlineData(1080, 1920, 1f, 1.5f, 540, 1280)]
    // logarithmic blend: 2^(0.5*log2(2) + 0.5*log2(1.5)) = sqrt(3)
    [InlineData(1080, 1920, 0.5f, 1.7320508f, 540, 1280)]
    public void ScaleWithScreenSizeMatchesWidthHeightOrLogBlend(int w, int h, float match, float want, float refW = 720, float refH = 1280)
    {
        _host.ResizeScreen(w, h);
        var canvas = UITestScene.CreateCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        _host.Step(1 / 30f);

        Assert.Equal(want, canvas.ScaleFactor, 4);
        // The canvas is measured in its own units, the screen divided by the factor: at factor 2
        // it is 540 x 960.
        Assert.Equal(new Vector2(w / want, h / want), canvas.RectTransform.Size);
        // the canvas covers the screen exactly in pixels
        var corners = new Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, in world space, where the scale
        // is already applied.
        canvas.RectTransform.GetWorldCorners(corners);
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void ConstantPixelSizeUsesItsFactorAndFollowsScreenResize()
    {
        var canvas = UITestScene.CreateCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // No scale mode is set, so this relies on constant pixel size being the default. 1080x1920
        // divided by 2 gives 540x960.
        scaler.ScaleFactor = 2f;
        _host.Step(1 / 30f);
        Assert.Equal(new Vector2(540, 960), canvas.RectTransform.Size);

        var corner = UITestScene.CreateRect("corner", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        // With both anchors at (1, 1) and a zero offset, the element follows the canvas's top
        // right corner when the screen changes.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        _host.ResizeScreen(800, 600);
        _host.Step(1 / 30f);
        Assert.Equal(new Vector2(400, 300), canvas.RectTransform.Size);
        // World positions are pixels: the corner is at (400, 300) in canvas units, times the
        // factor 2.
        Assert.Equal(new Vector3(800, 600, 0), corner.Position);
    }

    [Fact]
    public void NestedCanvasTakesRootScaleAndOnlyOverrideSortsOnItsOwn()
    {
        var root = UITestScene.CreateCanvas(sortingOrder: 3);
        root.ScaleFactor = 1.5f;
        var nestedGo = UITestScene.CreateRect("nested", root.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject;
        var nested = nestedGo.AddComponent<Canvas>();
        // The value is stored but stays hidden: reads return the root's 3 until overriding is
        // switched on, and then the 9 appears without being set again.
        nested.SortingOrder = 9;
        Assert.False(nested.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        Assert.Equal(1.5f, nested.ScaleFactor);
        Assert.Equal(3, nested.SortingOrder);
        nested.OverrideSorting = true;
        Assert.Equal(9, nested.SortingOrder);
    }

    [Fact]
    public void MovingAPanelWithANestedCanvasToAnotherRootChangesItsRoot()
    {
        var first = UITestScene.CreateCanvas("first", sortingOrder: 1);
        var second = UITestScene.CreateCanvas("second", sortingOrder: 2);
        var panel = UITestScene.CreateRect("panel", first.Transform, Vector2.Zero, new Vector2(10, 10));
        var nested = UITestScene.CreateRect("nested", panel, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Canvas>();
        // Reading the root and the order before the move matters, because a remembered answer
        // would then show up as stale afterwards.
        Assert.Same(first, nested.RootCanvas);
        Assert.Equal(1, nested.SortingOrder);
        // Only the panel is reparented. The nested canvas keeps its direct parent, so it has to
        // notice a change further up.
        panel.SetParent(second.Transform, false);
        Assert.Same(second, nested.RootCanvas);
        Assert.Equal(2, nested.SortingOrder);
    }

    [Fact]
    public void CanvasGroupsDecideInteractabilityDownTheTree()
    {
        var canvas = UITestScene.CreateCanvas();
        var outer = UITestScene.CreateRect("outer", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var inner = UITestScene.CreateRect("inner", outer, Vector2.Zero, new Vector2(10, 10));
        var leaf = UITestScene.CreateRect("leaf", inner, Vector2.Zero, new Vector2(10, 10));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        Assert.True(CanvasGroup.IsInteractable(leaf.GameObject));
        // The inner group is still interactable itself, but one blocking group above the leaf is
        // enough.
        outerGroup.Interactable = false;
        Assert.False(CanvasGroup.IsInteractable(leaf.GameObject));
        // Stops the walk at the inner group, so the blocked outer one no longer counts.
        innerGroup.IgnoreParentGroups = true;
        Assert.True(CanvasGroup.IsInteractable(leaf.GameObject));
        // A disabled group is skipped altogether, its ignore flag included, so the outer group
        // decides again.
        innerGroup.Enabled = false;
        Assert.False(CanvasGroup.IsInteractable(leaf.GameObject));
        // Alpha is clamped on assignment; 3 reads back as 1.
        outerGroup.Alpha = 3f;
        Assert.Equal(1f, outerGroup.Alpha);
    }
}
