/*
 * Checks the layout arithmetic of RectTransform: how anchors, pivot, anchored position and size
 * delta give a size and a local position, and how the values are worked back when size or position
 * is written directly. Most of the tests hang a child under a 400x200 rectangle from Parent and
 * compare with numbers that can be worked out by hand. They read results straight after writing,
 * without stepping the host; the overlay canvas test does step. Comparisons are exact except where
 * scale or rotation may round, which go through AssertNear or a rounded compare.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a root rectangle outside any canvas. Its origin is its centre, so 400x200 spans
    /// -200..200 by -100..100, and the expected child positions are measured from there.
    /// </summary>
    private static RectTransform Parent(Vector2 size)
    {
        var p = (RectTransform)new GameObject("parent", typeof(RectTransform)).Transform;
        p.SizeDelta = size;
        return p;
    }

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta. In the fourth row the span is
    /// the full parent, so 400 - 20 = 380 and 200 - 40 = 160. Position is the anchor point plus
    /// anchoredPos: in the third row 200 - 5 = 195 and 100 - 5 = 95, in the last row y is -100 + 10
    /// = -90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> expected size and local position of the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 50, 30, 50, 30, 10, 20)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0, 0, 50, 30, 50, 30, -200, -100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5, -5, 50, 30, 50, 30, 195, 95)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 380, 160, 0, 0)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 10, 0, 30, 400, 30, 0, -90)]
    public void AnchorsPivotAndSizeGiveRectAndPosition(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float wantW, float wantH, float wantX, float wantY)
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sdX, sdY);

        Assert.Equal(new Vector2(wantW, wantH), rt.Size);
        // Rect is measured from the pivot, so a centred 50x30 starts at (-25,-15) and one with
        // pivot (1,1) at (-50,-30).
        Assert.Equal(new Rect(-pivX * wantW, -pivY * wantH, wantW, wantH), rt.Rect);
        Assert.Equal(new Vector3(wantX, wantY, 0), rt.LocalPosition);
    }

    [Fact]
    public void StretchedChildFollowsParentResize()
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // OffsetMin runs from the lower-left anchor corner and OffsetMax from the upper-right one,
        // so insets at the right and top are negative: 400 - 10 - 30 = 360 and 200 - 20 - 40 =
        // 140.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), rt.Size);

        // The insets stay and the size takes up the change: 600 - 40 = 560, 300 - 60 = 240. The
        // edges are now -290..270 and -130..110, which puts the centre at (-10,-10).
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(560, 240), rt.Size);
        // centre of the inset rectangle relative to the parent's centre
        Assert.Equal(new Vector3(-10, -10, 0), rt.LocalPosition);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void WorldCornersIncludeParentPlacementScaleAndRotation()
    {
        var parent = Parent(new Vector2(400, 200));
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        // In the parent's space the child covers 0..20 x -5..5. Doubled and moved by (100,50) that
        // is 100..140 x 40..60.
        var rt = UITestScene.CreateRect("child", parent, new Vector2(10, 0), new Vector2(20, 10));
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners come in the order bottom left, top left, top right, bottom right.
        AssertNear(new Vector3(100 + 2 * 0, 50 - 10, 0), corners[0]);
        AssertNear(new Vector3(100, 60, 0), corners[1]);
        AssertNear(new Vector3(140, 60, 0), corners[2]);
        AssertNear(new Vector3(140, 40, 0), corners[3]);

        rt.LocalRotation = Rotation.Euler(0, 0, 90);
        rt.GetWorldCorners(corners);
        // rotated about its pivot (world 120,50): the 20x10 rectangle becomes 10x20 wide/high, scaled by two
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        Assert.Equal(20f, maxX - minX, 3);
        Assert.Equal(40f, maxY - minY, 3);
        Assert.Equal(120f, (minX + maxX) / 2, 3);
    }

    [Fact]
    public void SetInsetAndSizeFromParentEdgeAnchorsToThatEdge()
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, Vector2.Zero, new Vector2(10, 10));
        // Each call settles one axis and leaves the other alone, so the pair pins the child to the
        // top right. The right edge is 200 - 15 = 185 and the left 185 - 50 = 135; the top is 95
        // and the bottom 75.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 15, 50);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 5, 20);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(new Vector3(200 - 15 - 50, 100 - 5 - 20, 0), corners[0]);
        AssertNear(new Vector3(200 - 15, 100 - 5, 0), corners[2]);
        Assert.Equal(new Vector2(1, 1), rt.AnchorMin);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsKeepsStretch()
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(0.25f, 0.5f);
        rt.AnchorMax = new Vector2(0.75f, 0.5f);
        // The anchors span half the parent, 200, so a width of 150 is stored as a size delta of
        // -50. Vertically the anchors meet, so the delta equals the height, 40.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40);
        Assert.Equal(new Vector2(150, 40), rt.Size);
        Assert.Equal(new Vector2(-50, 40), rt.SizeDelta);
    }

    [Fact]
    public void DirectLocalPositionWriteIsAdoptedIntoAnchoredPosition()
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, new Vector2(5, 5), new Vector2(10, 10));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero; // anchor reference at (-200, -100)
        // The anchored position is worked back from the write: -150 + 200 = 50 and -60 + 100 = 40.
        rt.LocalPosition = new Vector3(-150, -60, 0);
        Assert.Equal(new Vector2(50, 40), rt.AnchoredPosition);
    }

    [Fact]
    public void ReparentingWithoutKeepingWorldPositionKeepsAnchoredPosition()
    {
        var a = Parent(new Vector2(400, 200));
        var b = Parent(new Vector2(100, 100));
        var rt = UITestScene.CreateRect("child", a, new Vector2(7, 3), new Vector2(10, 10));
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        // With false the layout values are kept and the place is recomputed: the upper right
        // corner of b is (50,50), plus (7,3) gives (57,53).
        rt.SetParent(b, false);
        Assert.Equal(new Vector2(7, 3), rt.AnchoredPosition);
        Assert.Equal(new Vector3(57, 53, 0), rt.LocalPosition);
    }

    [Fact]
    public void ClonesCarryLayoutValuesAndReanchorUnderANewParent()
    {
        var template = GameObject.CreateTemplate("row", typeof(RectTransform));
        var trt = (RectTransform)template.Transform;
        // Anchor and pivot are both the top left corner, so under a 400x200 parent the row's
        // reference point is (-200,100).
        trt.AnchorMin = trt.AnchorMax = new Vector2(0, 1);
        trt.Pivot = new Vector2(0, 1);
        trt.AnchoredPosition = new Vector2(12, -8);
        trt.SizeDelta = new Vector2(80, 20);
        var child = UITestScene.CreateRect("label", trt, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;

        var parent = Parent(new Vector2(400, 200));
        var clone = EngineObject.Instantiate(template, parent);
        var crt = (RectTransform)clone.Transform;
        // placed under the new parent at once, before any layout value is read
        Assert.Equal(new Vector3(-200 + 12, 100 - 8, 0), crt.Position);
        // The label fills the 80x20 row and is placed by its centre, which lies 40 right of and 10
        // below the row's top left pivot.
        Assert.Equal(new Vector3(-200 + 12 + 40, 100 - 8 - 10, 0), crt.GetChild(0).Position);
        Assert.Equal(new Vector2(12, -8), crt.AnchoredPosition);
        Assert.Equal(new Vector2(80, 20), crt.SizeDelta);
        Assert.Equal(new Vector2(0, 1), crt.Pivot);
        Assert.Equal(new Vector3(-200 + 12, 100 - 8, 0), crt.LocalPosition);
        Assert.Equal(new Vector2(80, 20), ((RectTransform)crt.GetChild(0)).Size);
    }

    [Fact]
    public void ScreenPointToLocalPointOnAScaledOverlayCanvas()
    {
        var canvas = UITestScene.CreateCanvas();
        // Two pixels per unit: the offset of 50 puts the centre at 400 + 100 = 500, and 100 units
        // of width cover 400..600 on screen.
        canvas.ScaleFactor = 2f;
        var rt = UITestScene.CreateRect("panel", canvas.Transform, new Vector2(50, 0), new Vector2(100, 100)); // centre at screen (500, 300)
        _host.Step(1 / 30f);
        // Pixel distances from the centre, (20,-20), are halved by the scale.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(520, 280), out var local));
        Assert.Equal(new Vector2(10, -10), local);
        // One pixel on either side of the right edge at 600.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(599, 300)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(601, 300)));
    }

    /// <summary>
    /// Counts the calls, so a test can tell one report from several or none.
    /// </summary>
    private sealed class SizeWatcher : Behaviour, IRectTransformDimensionsChangeHandler
    {
        public int Calls;
        public void OnRectTransformDimensionsChange() => Calls++;
    }

    [Fact]
    public void SizeChangesAreReportedToHandlersOnTheObject()
    {
        var parent = Parent(new Vector2(400, 200));
        var rt = UITestScene.CreateRect("child", parent, Vector2.Zero, new Vector2(10, 10));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Added after the anchors are set, so that the size changes of the setup are not counted.
        var watcher = rt.GameObject.AddComponent<SizeWatcher>();
        // Moves the rectangle without resizing it, so nothing is reported.
        rt.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(0, watcher.Calls);
        parent.SizeDelta = new Vector2(300, 200);   // stretched: the child shrinks with it
        Assert.Equal(1, watcher.Calls);
        rt.Pivot = new Vector2(0, 0);               // placement only
        Assert.Equal(1, watcher.Calls);
        // The next write does change the size, from 310x210 to 300x200, but a disabled watcher
        // must not hear of it.
        watcher.Enabled = false;
        rt.SizeDelta = Vector2.Zero;
        Assert.Equal(1, watcher.Calls);
    }

    /// <summary>
    /// Allows a distance of 0.001, because scaled and rotated corners may differ from the exact
    /// numbers by rounding.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");
    }
}
