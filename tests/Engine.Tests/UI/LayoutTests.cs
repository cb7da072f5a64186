/*
 * Checks that layout groups, the grid and the content size fitter place and size their children
 * during the host step. The tests build a panel under a new canvas, add a layout component and
 * children, step once, and compare each child's Placement with hand-worked numbers. Later changes
 * to children are followed only by another step, so the layout has to notice them by itself.
 * Placement measures from the parent's top left corner with y downwards, which keeps the expected
 * values independent of anchors and pivots.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scratch buffer that Placement fills twice in one call, first for the parent and then for the
    /// child.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Rectangle of an element relative to its parent's top-left corner, y downwards: (left, top, width, height).</summary>
    private (float Left, float Top, float W, float H) Placement(RectTransform rt)
    {
        var parent = (RectTransform)rt.Parent!;
        parent.GetWorldCorners(_corners);
        // Copied out before the next call overwrites the buffer with the child's corners.
        var topLeft = _corners[1];
        rt.GetWorldCorners(_corners);
        // Corners run bottom left, top left, top right. World y points up, so the top offset is
        // the parent's minus the child's. Rounding to three decimals lets the tests compare whole
        // tuples for equality.
        return (MathF.Round(_corners[1].X - topLeft.X, 3), MathF.Round(topLeft.Y - _corners[1].Y, 3), MathF.Round(_corners[2].X - _corners[1].X, 3), MathF.Round(_corners[1].Y - _corners[0].Y, 3));
    }

    private RectTransform Panel(Vector2 size) => UITestScene.CreateRect("panel", UITestScene.CreateCanvas().Transform, Vector2.Zero, size);

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingSpacingAndAlignment()
    {
        var panel = Panel(new Vector2(200, 300));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        // With expansion off, spare room is not handed out to the children, so they stay packed at
        // the top.
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAnchor.UpperCenter;
        var a = UITestScene.CreateRect("a", panel, Vector2.Zero, new Vector2(50, 20));
        var b = UITestScene.CreateRect("b", panel, Vector2.Zero, new Vector2(100, 30));
        _host.Step(1 / 30f);

        // The padding leaves 180 units of width, so a starts at 10 + (180 - 50) / 2 = 75. In the
        // same way b starts at 50, and its top is 5 + 20 + 4 = 29.
        Assert.Equal((75f, 5f, 50f, 20f), Placement(a));
        Assert.Equal((50f, 29f, 100f, 30f), Placement(b));
        Assert.Equal(5 + 20 + 4 + 30 + 5, group.PreferredHeight);

        // a new child is placed on the next frame without anyone asking
        var c = UITestScene.CreateRect("c", panel, Vector2.Zero, new Vector2(10, 10));
        _host.Step(1 / 30f);
        // Centred at 10 + (180 - 10) / 2 = 95, below b at 29 + 30 + 4 = 63.
        Assert.Equal((95f, 63f, 10f, 10f), Placement(c));

        // so is a change of a child's own size
        a.SizeDelta = new Vector2(50, 40);
        _host.Step(1 / 30f);
        // Growing a by 20 pushes b from 29 down to 49.
        Assert.Equal((50f, 49f, 100f, 30f), Placement(b));
    }

    [Fact]
    public void HorizontalGroupControllingWidthsSharesFlexibleSpace()
    {
        var panel = Panel(new Vector2(300, 50));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The rects are created with zero size, so whatever width they end up with must come from
        // the group.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var fixedOne = UITestScene.CreateRect("fixed", panel, Vector2.Zero, Vector2.Zero);
        var le = fixedOne.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 80;
        var grow = UITestScene.CreateRect("grow", panel, Vector2.Zero, Vector2.Zero);
        grow.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var ignored = UITestScene.CreateRect("ignored", panel, new Vector2(7, 7), new Vector2(5, 5));
        // Left out of the sum completely: it takes neither width nor a spacing, and keeps its own
        // position and size.
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        _host.Step(1 / 30f);

        Assert.Equal((0f, 0f, 80f, 50f), Placement(fixedOne));
        // The growing child gets all that remains, 300 - 80 - 10 = 210, and starts after the fixed
        // one and the gap. Had the ignored child counted, a second gap would reduce this.
        Assert.Equal((90f, 0f, 210f, 50f), Placement(grow));
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
        Assert.Equal(new Vector2(5, 5), ignored.Size);
    }

    [Fact]
    public void GridPlacesCellsByColumnsFromTheStartCorner()
    {
        var panel = Panel(new Vector2(400, 400));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(5, 6);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Created at 1x1 so that a 50x40 result can only come from the grid's cell size.
        var cells = Enumerable.Range(0, 5).Select(i => UITestScene.CreateRect("c" + i, panel, Vector2.Zero, Vector2.One)).ToArray();
        _host.Step(1 / 30f);

        Assert.Equal((0f, 0f, 50f, 40f), Placement(cells[0]));
        Assert.Equal((110f, 0f, 50f, 40f), Placement(cells[2]));
        // Cells repeat every 50 + 5 across and 40 + 6 down. Index 4 is column 1 of row 1 with
        // three columns, hence (55, 46).
        Assert.Equal((55f, 46f, 50f, 40f), Placement(cells[4]));
        // Five cells in three columns need two rows.
        Assert.Equal(40 + 6 + 40, grid.PreferredHeight);

        grid.StartCorner = GridLayoutGroup.Corner.UpperRight;
        _host.Step(1 / 30f);
        // The first cell moves to the third column, 2 * 55 = 110. The block of columns is mirrored
        // within itself and does not jump to the right edge of the 400 wide panel.
        Assert.Equal((110f, 0f, 50f, 40f), Placement(cells[0]));
    }

    [Fact]
    public void ContentSizeFitterSizesAGroupToItsContent()
    {
        var panel = Panel(new Vector2(10, 10));
        panel.Pivot = new Vector2(0.5f, 1f);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 2;
        // The fitter sits on the same object as the group and takes the group's preferred size as
        // its own, so both have to settle within one step.
        var fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) UITestScene.CreateRect("row" + i, panel, Vector2.Zero, new Vector2(60 + i, 25));
        _host.Step(1 / 30f);
        // The width follows the widest row, 60 + 3 = 63, and the height is four rows with three
        // gaps.
        Assert.Equal(new Vector2(63, 4 * 25 + 3 * 2), panel.Size);

        panel.GetChild(3).GameObject.SetActive(false);
        _host.Step(1 / 30f);
        // An inactive row counts for nothing: the widest is now 62, and both its height and one
        // gap are gone.
        Assert.Equal(new Vector2(62, 3 * 25 + 2 * 2), panel.Size);
    }

    [Fact]
    public void MarkLayoutForRebuildRunsInTheCanvasStep()
    {
        var panel = Panel(new Vector2(100, 100));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var row = UITestScene.CreateRect("row", panel, Vector2.Zero, Vector2.Zero);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 30;
        _host.Step(1 / 30f);
        Assert.Equal(30, row.Size.Y);

        element.PreferredHeight = 45; // marks the layout itself
        // Setting the property only queues the panel; the row keeps its old height until the step
        // runs the rebuild and clears the mark.
        Assert.True(LayoutRebuilder.IsPending(panel));
        _host.Step(1 / 30f);
        Assert.False(LayoutRebuilder.IsPending(panel));
        Assert.Equal(45, row.Size.Y);
    }

    [Fact]
    public void ImagesOfferTheirSpriteSizeAsPreferredSize()
    {
        var atlas = new Engine.Rendering.Texture2D(128, 128);
        var panel = Panel(new Vector2(400, 100));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        // Created with zero size and no LayoutElement, so the sprite is the only source of a
        // preferred size.
        var a = UITestScene.CreateImage("a", panel, Vector2.Zero, Vector2.Zero);
        a.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 40, 30));
        var b = UITestScene.CreateImage("b", panel, Vector2.Zero, Vector2.Zero);
        b.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 64, 20));
        _host.Step(1 / 30f);
        Assert.Equal((0f, 0f, 40f, 30f), Placement(a.RectTransform));
        // Starts right after the first image's 40 units, as no spacing is set, and keeps its own
        // height of 20.
        Assert.Equal((40f, 0f, 64f, 20f), Placement(b.RectTransform));
    }

    [Theory]
    // a 200x100 row holding 50x20 and 30x40 children (no expansion): where the pair and the cross axis land
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 50f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 60f, 40f, 110f, 30f)]
    [InlineData(TextAnchor.LowerRight, 120f, 80f, 170f, 60f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 80f, 50f, 60f)]
    public void ChildAlignmentPlacesContentInsideTheGroup(TextAnchor alignment, float ax, float ay, float bx, float by)
    {
        var panel = Panel(new Vector2(200, 100));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var a = UITestScene.CreateRect("a", panel, Vector2.Zero, new Vector2(50, 20));
        var b = UITestScene.CreateRect("b", panel, Vector2.Zero, new Vector2(30, 40));
        _host.Step(1 / 30f);
        // Along the row the pair moves as one block 80 wide: centred it starts at (200 - 80) / 2 =
        // 60, and b follows at 110. Across it each child is aligned by its own height, so a
        // centres at (100 - 20) / 2 = 40 but b at 30.
        Assert.Equal((ax, ay, 50f, 20f), Placement(a));
        Assert.Equal((bx, by, 30f, 40f), Placement(b));
    }
}
