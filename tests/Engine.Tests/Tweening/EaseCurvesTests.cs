/*
 * Checks the easing functions as plain maths, with no host or tween involved. Known values pin the
 * shape of single curves, while the loops test properties that hold across curves: fixed end
 * points, and symmetry for the in-out family. The last test covers the optional overshoot
 * argument.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseCurvesTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Curve_value_at_time(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Walks the enum itself, so a newly added Ease value is tested without editing this list. The
    /// band at 0.999 is wide because some curves are steep at the end: a circular ease-in is only
    /// about 0.955 there.
    /// </summary>
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
            // Just inside the ends the value is close to the ends (no jumps).
            Assert.InRange(EaseCurves.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
    }

    /// <summary>
    /// Symmetry means f(1 - t) = 1 - f(t). InOutQuad, for example, gives 0.08 at 0.2 and 0.92 at
    /// 0.8.
    /// </summary>
    [Fact]
    public void In_out_curves_are_point_symmetric_about_the_middle()
    {
        foreach (var ease in new[] { Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutBack, Ease.InOutBounce, Ease.InOutElastic, Ease.InOutExpo, Ease.InOutCirc })
        {
            Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 4);
            Assert.Equal(1f - EaseCurves.Evaluate(ease, 0.2f), EaseCurves.Evaluate(ease, 0.8f), 4);
        }
    }

    [Fact]
    public void Back_overshoot_is_adjustable()
    {
        // With overshoot 0 the back curve reduces to t cubed, hence 0.125 at 0.5. A larger
        // overshoot dips further below zero early on.
        Assert.Equal(0.125f, EaseCurves.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5);
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.3f, overshoot: 3f) < EaseCurves.Evaluate(Ease.InBack, 0.3f));
    }
}
