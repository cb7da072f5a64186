/*
 * Checks a scrolling view through the position of its content, its velocity and its change events.
 * The constructor leaves 200 units of content hidden across and 400 down, and most expected
 * numbers follow from these two ranges. Tests choose the movement type and inertia, then set
 * positions, turn the wheel or call Drag, and run further frames to see whether the content
 * glides, springs back or stays. A positive Y offset moves the content up and shows lower parts,
 * and a negative X offset shows parts further right.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class ScrollRectTests : UiScene
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _viewport;
    private readonly RectTransform _content;
    /// <summary>
    /// One normalised position per OnValueChanged call.
    /// </summary>
    private readonly List<Vector2> _changes = new();

    /// <summary>A 200x200 scroll rect at the canvas centre; a masked viewport over it; 400x600 content pinned top-left.</summary>
    public ScrollRectTests()
    {
        _scroll = AddWidget<ScrollRect>("scroll", Vector2.Zero, new Vector2(200, 200));
        _viewport = Stretch(Rect("viewport", _scroll.Transform, Vector2.Zero, Vector2.Zero));
        _viewport.GameObject.AddComponent<RectMask2D>();
        _content = Rect("content", _viewport, Vector2.Zero, new Vector2(400, 600));
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0, 1);
        // Set after the anchors and the pivot because the offset is measured between them. Zero
        // now puts the content's top-left corner on the viewport's.
        _content.AnchoredPosition = Vector2.Zero;
        var fill = Stretch(Image("content image", _content, Vector2.Zero, Vector2.Zero).RectTransform);
        _scroll.Content = _content;
        _scroll.Viewport = _viewport;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        Frame();
    }

    /// <summary>
    /// Presses at from, moves 12 pixels the way of by (the drag starts there, past the event
    /// system's threshold), then moves by more in steps and releases.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int steps = 4)
    {
        PointerDown(from);
        // The first 12 pixels only start the drag, so the content follows by alone. It must not be
        // zero, since normalising a zero vector gives NaN.
        var start = from + Vector2.Normalize(by) * 12f;
        PointerMove(start);
        for (int i = 1; i <= steps; i++) PointerMove(start + by * (i / (float)steps));
        PointerUp(start + by);
    }

    /// <summary>
    /// Vertical 1 is the top and 0 the bottom, while horizontal 0 is the left. For (0.25, 0.75), x
    /// is -0.25 * 200 = -50 and y is (1 - 0.75) * 400 = 100.
    /// </summary>
    [Fact]
    public void NormalisedPositionStartsTopLeftAndMovesTheContent()
    {
        Assert.Equal(new Vector2(0, 1), _scroll.NormalizedPosition);
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(new Vector2(0, 400), _content.AnchoredPosition);
        _scroll.NormalizedPosition = new Vector2(0.25f, 0.75f);
        Assert.Equal(new Vector2(-50, 100), _content.AnchoredPosition);
        Assert.Equal(0.25f, _scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.75f, _scroll.VerticalNormalizedPosition, 4);
        _scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-200f, _content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ContentSmallerThanTheViewHasAnEdgePositionAndStaysPut()
    {
        _content.SizeDelta = new Vector2(100, 100);
        Frame();
        // nothing is hidden: each axis reports 0 and setting a position does not move the content
        Assert.Equal(Vector2.Zero, _scroll.NormalizedPosition);
        _scroll.NormalizedPosition = new Vector2(1, 1);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        // Starts on the small content itself, which now covers only the upper left quarter of the
        // view.
        Drag(Screen(-80, 80), new Vector2(0, 100));
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    /// <summary>
    /// The range ends at 600 - 200 = 400. Inertia is off so that the drag alone decides the result,
    /// and the ten extra frames show that nothing drifts afterwards.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]   // inside the range
    [InlineData(1000f, 400f)]  // past the bottom of the content
    [InlineData(-300f, 0f)]    // past the top
    public void ClampedDragStopsAtTheEdges(float dragUp, float expectedY)
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.Horizontal = false;
        _scroll.Inertia = false;
        Drag(Screen(0, -50), new Vector2(0, dragUp));
        Host.Run(10);
        Assert.Equal(expectedY, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ElasticDragStretchesPastTheEdgeAndSpringsBack()
    {
        _scroll.Inertia = false;
        PointerDown(Screen(0, 0));
        PointerMove(Screen(0, -12));  // the drag starts here
        PointerMove(Screen(0, -112)); // pulling the content down past its top by 100
        float y = _content.AnchoredPosition.Y;
        // Without resistance this would be -100. A smaller stretch shows that the content gives
        // way less than the pointer moves.
        Assert.InRange(y, -99f, -1f);
        PointerUp(Screen(0, -100));
        Host.Run(30);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Leaving the range on both axes must bring neither resistance nor a pull back in the frames
    /// after the release.
    /// </summary>
    [Fact]
    public void UnrestrictedDragGoesAnywhere()
    {
        _scroll.Movement = ScrollRect.MovementType.Unrestricted;
        _scroll.Inertia = false;
        Drag(Screen(0, 0), new Vector2(60, -120));
        Host.Run(10);
        Assert.Equal(new Vector2(60, -120), _content.AnchoredPosition);
    }

    /// <summary>
    /// The drag moves 40 units per step, which leaves some speed at the release. Later frames must
    /// carry the content on while the speed falls, until it is exactly 0. The upper bound is the
    /// bottom edge at 400 with a little room for rounding.
    /// </summary>
    [Fact]
    public void ReleasedDragGlidesOnWithInertiaAndSlowsDown()
    {
        _scroll.Horizontal = false;
        Drag(Screen(0, -80), new Vector2(0, 120), steps: 3);
        float atRelease = _content.AnchoredPosition.Y;
        float speed = _scroll.Velocity.Y;
        Assert.True(speed > 100f, $"velocity {speed}");
        Frame();
        float after = _content.AnchoredPosition.Y;
        Assert.True(after > atRelease);
        Assert.True(_scroll.Velocity.Y < speed);
        Host.Run(200);
        Assert.Equal(0f, _scroll.Velocity.Y);
        Assert.InRange(_content.AnchoredPosition.Y, after, 400.01f);
    }

    /// <summary>
    /// Same drag as with inertia, but the position must be exactly equal five frames later.
    /// </summary>
    [Fact]
    public void WithoutInertiaTheContentStopsWhenReleased()
    {
        _scroll.Inertia = false;
        _scroll.Horizontal = false;
        Drag(Screen(0, -80), new Vector2(0, 120), steps: 3);
        float atRelease = _content.AnchoredPosition.Y;
        Host.Run(5);
        Assert.Equal(atRelease, _content.AnchoredPosition.Y);
    }

    /// <summary>
    /// A notch moves the content by the sensitivity, so -2 * 30 moves it up by 60. Five notches
    /// back would reach -90 and are stopped at 0.
    /// </summary>
    [Fact]
    public void WheelScrollsBySensitivityAndIsClamped()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.ScrollSensitivity = 30f;
        Scroll(Screen(0, 0), -2f); // wheel down: further down the content
        Assert.Equal(new Vector2(0, 60), _content.AnchoredPosition);
        Scroll(Screen(0, 0), 5f);  // wheel up past the top
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        Scroll(Screen(0, 300), -2f); // outside the scroll rect: nothing
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    /// <summary>
    /// The events come only from real movement: none while idle, one after the position is set, and
    /// no repeats in later frames.
    /// </summary>
    [Fact]
    public void ValueChangedReportsTheNormalisedPositionOnlyWhenItMoves()
    {
        Host.Run(3);
        Assert.Empty(_changes);
        _scroll.VerticalNormalizedPosition = 0.5f;
        Frame();
        Assert.Single(_changes);
        Assert.Equal(0.5f, _changes[0].Y, 4);
        Host.Run(3);
        Assert.Single(_changes);
    }

    [Fact]
    public void MaskedItemsOutsideTheViewportCannotBeClickedAndDraggingAButtonScrolls()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.Inertia = false;
        int clicks = 0;
        var button = Image("item", _content, Vector2.Zero, new Vector2(180, 40)).GameObject.AddComponent<Button>();
        var rt = (RectTransform)button.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        // The content's top is at canvas height 100, so the item lies at 100 - 250 = -150, below
        // the viewport's lower edge at -100.
        rt.AnchoredPosition = new Vector2(100, -250); // below the viewport (which shows 0..200 from the top)
        button.OnClick.AddListener(() => clicks++);
        Frame();

        Click(Screen(0, -150)); // where the item is, but outside the viewport
        Assert.Equal(0, clicks);

        Drag(Screen(0, -80), new Vector2(0, 150)); // pull the content up by 150: the item comes into view
        Assert.Equal(150f, _content.AnchoredPosition.Y, 2);
        Click(Screen(0, 0));
        Assert.Equal(1, clicks);

        // The button moves down with the content and is still under the pointer at the release, so
        // it is the drag that prevents the click.
        Drag(Screen(0, 0), new Vector2(0, -40)); // a drag that starts on the button scrolls and does not click
        Assert.Equal(110f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// ScrollSensitivity is left alone here, and the step follows the height of the rows: two
    /// notches over rows of 75 move 150. The moves stay below the 400 limit, so clamping does not
    /// affect them.
    /// </summary>
    [Theory]
    [InlineData(40f, 1, 40f)]
    [InlineData(40f, 3, 120f)]
    [InlineData(75f, 2, 150f)]
    public void One_wheel_notch_moves_one_row_of_the_content(float rowHeight, int notches, float moved)
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.Horizontal = false;
        for (int i = 0; i < 10; i++)
        {
            var row = Rect("row" + i, _content, Vector2.Zero, new Vector2(400, rowHeight));
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 1);
            row.AnchoredPosition = new Vector2(0, -i * rowHeight);
        }
        // Child 0 is the content image from the constructor, added before the rows, so row0 is the
        // first active child.
        _content.GetChild(0).GameObject.SetActive(false); // a hidden first child is not the row
        for (int n = 0; n < notches; n++) Scroll(Screen(0, 0), -1f);
        Assert.Equal(moved, _content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// UserInput fires on the press itself, before any drag, and again for the wheel. The release
    /// only clears IsHeld and does not raise it.
    /// </summary>
    [Fact]
    public void A_press_held_on_the_view_and_the_wheel_tell_a_scripted_scroll_to_yield()
    {
        int told = 0;
        _scroll.UserInput += () => told++;
        PointerDown(Screen(10, 10));           // held, not moved: no drag yet
        Assert.True(_scroll.IsHeld);
        Assert.Equal(1, told);
        PointerUp(Screen(10, 10));
        Assert.False(_scroll.IsHeld);
        Scroll(Screen(0, 0), -1f);
        Assert.Equal(2, told);
    }

    [Fact]
    public void A_resize_in_the_middle_of_a_drag_keeps_the_grabbed_content_under_the_pointer()
    {
        // Without edge limits, nothing but the drag decides where the content goes.
        _scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var from = Screen(20, 20);
        PointerDown(from);
        PointerMove(from + new Vector2(0, 15));
        PointerMove(from + new Vector2(0, 30));
        // The point of the content under the pointer, in the content's own units, so it can be
        // compared across the change of scale.
        _content.ScreenPointToLocalPoint(from + new Vector2(0, 30), out var grabbed);
        // The screen changes size: the view is drawn half as large again (as a canvas scaler does).
        _scroll.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        PointerMove(from + new Vector2(0, 32));
        _content.ScreenPointToLocalPoint(from + new Vector2(0, 32), out var under);
        // The offset noted when the drag began belongs to the old scale. The content has to be
        // placed so that the same point is under the pointer again, within half a unit.
        Assert.True(Vector2.Distance(grabbed, under) < 0.5f, $"grabbed {grabbed}, now under the pointer {under}");
        PointerUp(from + new Vector2(0, 32));
    }

    /// <summary>
    /// The field is under the press but was not focused before, so the movement goes to the view
    /// around it. It must neither take the focus nor select text, unlike a field with no scroll
    /// view around it, where the same gesture selects.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_an_idle_field_in_the_view_scrolls_the_view()
    {
        _scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var field = Image("field", _content, Vector2.Zero, new Vector2(180, 40)).GameObject.AddComponent<InputField>();
        ((RectTransform)field.Transform).AnchorMin = ((RectTransform)field.Transform).AnchorMax = new Vector2(0, 1);
        ((RectTransform)field.Transform).AnchoredPosition = new Vector2(100, -100);
        var label = Stretch(Rect("label", field.Transform, Vector2.Zero, Vector2.Zero)).GameObject.AddComponent<Engine.UI.Text>();
        label.RaycastTarget = false;
        field.TextComponent = label;
        field.Text = "some text";
        Frame();
        // The field's middle: the content's top-left sits at the view's top-left, (170, 580) on screen.
        Drag(new Vector2(CentreX - 100 + 100, CentreY + 100 - 100), new Vector2(0, 60));
        // The drag is 60 long; the check leaves some room instead of asking for the exact
        // distance.
        Assert.True(_content.AnchoredPosition.Y > 50f, $"the content moved to {_content.AnchoredPosition}");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.SelectedText);
    }
}
