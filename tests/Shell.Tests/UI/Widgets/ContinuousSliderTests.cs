/*
 * Tests a slider whose Value setter starts a timed move instead of changing the value at once. The
 * constructor gives it a range of 0 to 100 and records each reported value in _changes, and the
 * tests then step frames to watch the move.
 */
using System.Numerics;
using Shell.UI.Widgets;

namespace Shell.Tests.UI.Widgets;

public sealed class ContinuousSliderTests : UiScene
{
    private readonly ContinuousSlider _slider;
    private readonly List<float> _changes = new();

    public ContinuousSliderTests()
    {
        _slider = Add<ContinuousSlider>("Slider", Vector2.Zero, new Vector2(300, 30));
        _slider.MinValue = 0;
        _slider.MaxValue = 100;
        _slider.OnValueChanged.AddListener(_changes.Add);
        Frame();
    }

    private float SecondsToReach(float target)
    {
        float t = 0;
        // The exact comparison works only because a move must land on its target precisely. The 10
        // second cap turns a stuck slider into a failed assertion instead of an endless loop.
        while (_slider.Value != target && t < 10) { Frame(0.05f); t += 0.05f; }
        Assert.True(_slider.Value == target, $"stuck at {_slider.Value} on the way to {target}");
        return t;
    }

    [Theory]
    [InlineData(10f, 1.0f)] // short moves take at least the minimum of one second
    [InlineData(50f, 1.0f)]
    [InlineData(100f, 2.0f)] // the whole range takes the full two seconds
    public void A_move_takes_its_share_of_the_full_time_but_not_less_than_the_minimum(float target, float seconds)
    {
        // The duration is the share of the range times 2 seconds, but at least 1: a move of 10
        // would take 0.2 and is raised to 1.
        _slider.Value = target;
        Assert.Equal(seconds, _slider.MoveDuration, 3);
        Assert.Equal(0f, _slider.Value);
        // Time is counted in 0.05 s frames, so the result may be one frame early or two late.
        Assert.InRange(SecondsToReach(target), seconds - 0.051f, seconds + 0.101f);
        Assert.Equal(target, _changes[^1]);
        Assert.True(_changes.Count > 5, "the value moved in steps");
        Assert.True(_changes.Zip(_changes.Skip(1)).All(p => p.Second >= p.First), "never backwards or past the target");
    }

    [Fact]
    public void Writing_the_value_it_already_has_moves_nothing()
    {
        _slider.JumpToValue(40);
        _changes.Clear();
        _slider.Value = 40;
        Frames(10);
        Assert.Empty(_changes);
        Assert.Equal(40f, _slider.Value);
    }

    [Fact]
    public void Jumping_goes_there_at_once_and_minus_one_jumps_to_the_destination()
    {
        _slider.JumpToValue(30);
        Assert.Equal(30f, _slider.Value);
        _slider.Value = 90;
        Frame(0.1f);
        Assert.InRange(_slider.Value, 30.1f, 89f);
        // -1 lies outside the range and acts as a command: it ends the running move at its
        // destination of 90.
        _slider.JumpToValue(-1);
        Assert.Equal(90f, _slider.Value);
    }

    [Fact]
    public void Eased_moves_start_fast_and_end_at_the_target()
    {
        _slider.m_Easing = true;
        _slider.Value = 100;
        Frame(0.25f);
        // Cubic ease-out: an eighth of the time covers a third of the way (linear: an eighth).
        Assert.InRange(_slider.Value, 30f, 36f);
        // A quarter second of the 2 is already used, leaving about 1.75. The value before was 1 -
        // (7/8)^3 = 0.33 of the way.
        Assert.InRange(SecondsToReach(100), 1.6f, 1.85f);
    }
}
