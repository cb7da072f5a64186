/*
 * Drives one slider through its properties and through simulated pointer, key and wheel input,
 * then checks its value, its raised changes and the anchors of its fill and handle. The
 * constructor builds the same scene for each test, since xUnit creates a new instance per test,
 * and records raised values in _changes. Pointer positions are offsets from the canvas centre, so
 * the 200-wide track runs from -100 to 100. Tests that resize the slider or grab its handle run
 * Frame() first, so the press meets the new layout.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class SliderTests : UiScene
{
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    /// <summary>
    /// Values passed to OnValueChanged, in the order raised; a test's own setup assignments land
    /// here too unless it clears the list.
    /// </summary>
    private readonly List<float> _changes = new();

    /// <summary>A 200x20 slider at the canvas centre; fill and handle areas cover it.</summary>
    public SliderTests()
    {
        _slider = AddWidget<Slider>("slider", Vector2.Zero, new Vector2(200, 20));
        var fillArea = Stretch(Rect("fill area", _slider.Transform, Vector2.Zero, Vector2.Zero));
        _fill = Stretch(Image("fill", fillArea, Vector2.Zero, Vector2.Zero).RectTransform);
        var handleArea = Stretch(Rect("handle area", _slider.Transform, Vector2.Zero, Vector2.Zero));
        // The width of 20 leaves room to grab the handle off its centre: at value 0.5 it spans -10
        // to 10.
        _handle = Image("handle", handleArea, Vector2.Zero, new Vector2(20, 0)).RectTransform;
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        _slider.OnValueChanged.AddListener(_changes.Add);
        Frame();
    }

    /// <summary>
    /// The range and rounding mode are set before the value, so the input meets the final rules: -4
    /// in 0..10 becomes 0, and 11 in -5..5 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, false, -4f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]   // halves go to even
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(-5f, 5f, true, 11f, 5f)]
    [InlineData(2f, 2f, false, 7f, 2f)]     // empty range
    public void ValueIsClampedAndRounded(float min, float max, bool whole, float input, float expected)
    {
        // For the 2..2 row the minimum passes the starting maximum of 1 until the next line runs,
        // so the slider has to get through a reversed range as well.
        _slider.MinValue = min;
        _slider.MaxValue = max;
        _slider.WholeNumbers = whole;
        _slider.Value = input;
        Assert.Equal(expected, _slider.Value, 5);
    }

    /// <summary>
    /// Rounding and clamping come before the comparison with the current value. 4.2 is stored as 4
    /// and raised, 3.9 also gives 4 and is silent, 20 is stored as 10 and raised, and 11 gives 10
    /// again.
    /// </summary>
    [Fact]
    public void ChangeIsRaisedOnlyWhenTheValueReallyChanges()
    {
        _slider.MaxValue = 10f;
        _slider.WholeNumbers = true;
        _slider.Value = 4.2f;
        _slider.Value = 3.9f; // rounds to the same 4
        _slider.Value = 20f;
        _slider.Value = 11f;  // clamps to the same 10
        // The silent setter does store 7, so assigning 7 afterwards is no change and adds nothing
        // to the list.
        _slider.SetValueWithoutNotify(7f);
        Assert.Equal(7f, _slider.Value);
        _slider.Value = 7f;
        Assert.Equal(new[] { 4f, 10f }, _changes);
    }

    /// <summary>
    /// The starting range is 0 to 1, so 0.8 is accepted as it is. Lowering the maximum to 0.5 pulls
    /// the value down with it, which counts as a change and puts the normalized value at 1.
    /// </summary>
    [Fact]
    public void NarrowingTheRangeClampsTheValueAndRaisesIt()
    {
        _slider.Value = 0.8f;
        _slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, _slider.Value);
        Assert.Equal(1f, _slider.NormalizedValue);
        Assert.Equal(new[] { 0.8f, 0.5f }, _changes);
    }

    /// <summary>
    /// With a normalized value of 0.25 the fill covers a quarter of its area from the starting
    /// edge. Reversed directions mirror it: the fill runs from 0.75 to 1 and the handle sits at 1 -
    /// 0.25 = 0.75. Vertical directions do the same on Y.
    /// </summary>
    [Theory]
    [InlineData(Slider.SliderDirection.LeftToRight, 0.0f, 0.0f, 0.25f, 1f, 0.25f, 0.5f)]
    [InlineData(Slider.SliderDirection.RightToLeft, 0.75f, 0.0f, 1f, 1f, 0.75f, 0.5f)]
    [InlineData(Slider.SliderDirection.BottomToTop, 0.0f, 0.0f, 1f, 0.25f, 0.5f, 0.25f)]
    [InlineData(Slider.SliderDirection.TopToBottom, 0.0f, 0.75f, 1f, 1f, 0.5f, 0.75f)]
    public void FillAndHandleAreAnchoredByDirection(Slider.SliderDirection direction,
        float fillMinX, float fillMinY, float fillMaxX, float fillMaxY, float handleX, float handleY)
    {
        _slider.Direction = direction;
        _slider.NormalizedValue = 0.25f;
        Assert.Equal(new Vector2(fillMinX, fillMinY), _fill.AnchorMin);
        Assert.Equal(new Vector2(fillMaxX, fillMaxY), _fill.AnchorMax);
        // Comparing the midpoint gives 0.5 on the cross axis whether the handle's anchors meet in
        // the middle or stretch from 0 to 1.
        var handleCentre = (_handle.AnchorMin + _handle.AnchorMax) / 2;
        Assert.Equal(new Vector2(handleX, handleY), handleCentre);
    }

    [Fact]
    public void PressingOnTheTrackJumpsThereAndDraggingFollowsThePointer()
    {
        _slider.MaxValue = 100f;
        // (-50 + 100) / 200 = 0.25 of the track, which is 25 in a range of 100.
        PointerDown(Screen(-50, 0)); // a quarter of the way along
        Assert.Equal(25f, _slider.Value, 3);
        // (51 + 100) / 200 = 0.755, hence 75.5; the 3 units of vertical movement have no effect on
        // a horizontal slider.
        PointerMove(Screen(51, 3));  // no drag threshold for a slider
        Assert.Equal(75.5f, _slider.Value, 3);
        // Far beyond the right end, the value stops at the maximum.
        PointerMove(Screen(400, 0));
        Assert.Equal(100f, _slider.Value);
        PointerUp(Screen(400, 0));
        PointerMove(Screen(-100, 0)); // released: moving no longer drags
        Assert.Equal(100f, _slider.Value);
        Assert.Equal(new[] { 25f, 75.5f, 100f }, _changes);
        // the handle sits under the value's place on the track
        Assert.Equal(CentreX + 100f, _handle.Position.X, 3);
    }

    /// <summary>
    /// The track now runs from y = 100 at the top to -100 at the bottom. A press at 50 is 50 / 200
    /// = 0.25 from the top, and the bottom edge gives 1.
    /// </summary>
    [Fact]
    public void DraggingAVerticalReversedSliderMeasuresFromTheTop()
    {
        var rt = (RectTransform)_slider.Transform;
        rt.SizeDelta = new Vector2(20, 200);
        _slider.Direction = Slider.SliderDirection.TopToBottom;
        // Lays out the new size and direction before the press is measured against them.
        Frame();
        PointerDown(Screen(0, 50));
        Assert.Equal(0.25f, _slider.NormalizedValue, 3);
        PointerMove(Screen(0, -100));
        Assert.Equal(1f, _slider.NormalizedValue, 3);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMoveTheValue()
    {
        _slider.Value = 0.5f;
        // Drops the change raised by the setup, so the final check counts only what the pointer
        // caused.
        _changes.Clear();
        // Moves the handle to the middle, so the press below lands on it and not on the bare
        // track.
        Frame();
        PointerDown(Screen(6, 0)); // on the 20-wide handle, 6 right of its centre
        Assert.Equal(0.5f, _slider.Value, 4);
        // The grab offset of 6 is kept during the drag: 26 - 6 = 20, and (20 + 100) / 200 = 0.6.
        // Without the offset the result would be 0.63.
        PointerMove(Screen(26, 0));
        Assert.Equal(0.6f, _slider.Value, 4);
        Assert.Single(_changes);
    }

    /// <summary>
    /// Both the press and the drag would set a value above 0 on an interactable slider, so 0 and an
    /// empty list show that neither got through.
    /// </summary>
    [Fact]
    public void NonInteractableSliderIgnoresThePointer()
    {
        _slider.Interactable = false;
        PointerDown(Screen(50, 0));
        PointerMove(Screen(80, 0));
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void FilledFillImageShowsTheValueByItsFillAmount()
    {
        // The full name is needed in expressions because the inherited Image helper method hides
        // the type's short name.
        var image = _fill.GameObject.GetComponent<Engine.UI.Image>()!;
        // Set before the value, so the update writes FillAmount and leaves the fill rectangle
        // covering its whole area, where the default image type would end at anchor 0.3.
        image.Type = Engine.UI.Image.ImageType.Filled;
        _slider.Value = 0.3f;
        Assert.Equal(0.3f, image.FillAmount, 4);
        Assert.Equal(Vector2.One, _fill.AnchorMax);
    }

    /// <summary>
    /// Each row starts at 5 and one key press moves it by 1. The arrow pointing along the direction
    /// adds, so RightArrow on a right-to-left slider gives 4.
    /// </summary>
    [Theory]
    [InlineData(Slider.SliderDirection.LeftToRight, KeyCode.RightArrow, 6f)]
    [InlineData(Slider.SliderDirection.LeftToRight, KeyCode.LeftArrow, 4f)]
    [InlineData(Slider.SliderDirection.LeftToRight, KeyCode.UpArrow, 5f)]   // across the slider: nothing
    [InlineData(Slider.SliderDirection.RightToLeft, KeyCode.RightArrow, 4f)]
    [InlineData(Slider.SliderDirection.BottomToTop, KeyCode.UpArrow, 6f)]
    public void Arrow_keys_step_a_selected_slider_along_its_direction(Slider.SliderDirection direction, KeyCode key, float expected)
    {
        _slider.MaxValue = 10f;
        _slider.WholeNumbers = true;
        _slider.Value = 5f;
        _slider.Direction = direction;
        // Keys go to the selected widget, so without this the press would not reach the slider.
        _slider.Select();
        PressKey(key);
        Assert.Equal(expected, _slider.Value);
    }

    /// <summary>
    /// The range of 2 gives a step of 0.2, so two notches up and one down lead from 1 to 1.2.
    /// </summary>
    [Fact]
    public void The_wheel_steps_a_selected_slider_by_a_tenth_of_its_range()
    {
        _slider.MaxValue = 2f;
        _slider.Value = 1f;
        Scroll(Screen(0, 0), 1f); // not selected yet: the wheel is not for it
        Assert.Equal(1f, _slider.Value, 4);
        Click(Screen(0, 0));      // the press on the middle keeps the value at 1 and selects it
        Scroll(Screen(0, 0), 1f);
        Scroll(Screen(0, 0), 1f);
        Scroll(Screen(0, 0), -1f);
        Assert.Equal(1.2f, _slider.Value, 4);
    }
}
