/*
 * Checks the easing curves, their derivatives and the two lookups that map an EaseType to a
 * function of start, end and v. Tests over AllTypes and DerivativeCases take their cases from the
 * enum, so a new curve is covered without editing them. Known values and slopes pin the shape. The
 * Expo curves are tested apart because they do not quite reach their ends.
 */
using Shell.Events;
using static Shell.Events.Easing;

namespace Shell.Tests.Events;

public class EasingTests
{
    public static IEnumerable<object[]> AllTypes() =>
        Enum.GetValues<EaseType>().Select(t => new object[] { t });

    private static bool IsExpo(EaseType t) => t is EaseType.EaseInExpo or EaseType.EaseOutExpo or EaseType.EaseInOutExpo;

    /// <summary>
    /// Pins the numeric values, so inserting or reordering a member fails here even if each curve
    /// still works.
    /// </summary>
    [Fact]
    public void There_are_32_curves_numbered_0_to_31()
    {
        var values = Enum.GetValues<EaseType>();
        Assert.Equal(32, values.Length);
        Assert.Equal(Enumerable.Range(0, 32), values.Select(v => (int)v));
        Assert.Equal(21, (int)EaseType.Linear);
        Assert.Equal(31, (int)EaseType.EaseInOutElastic);
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Lookup_returns_the_curve_of_the_same_name(EaseType type)
    {
        var f = GetEasingFunction(type)!;
        var d = GetEasingFunctionDerivative(type)!;
        // Compares method names, so each lookup must return the named method itself. Wrapping one
        // in a lambda, or renaming a curve without its enum member and its D companion, breaks
        // this.
        Assert.Equal(type.ToString(), f.Method.Name);
        Assert.Equal(type + "D", d.Method.Name);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void Lookup_outside_the_range_gives_none(int raw)
    {
        Assert.Null(GetEasingFunction((EaseType)raw));
        Assert.Null(GetEasingFunctionDerivative((EaseType)raw));
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Curves_map_zero_to_start_and_one_to_end(EaseType type)
    {
        if (IsExpo(type)) return;            // covered by the Expo test below
        var f = GetEasingFunction(type)!;
        Assert.Equal(3f, f(3f, 11f, 0f), 4);
        Assert.Equal(11f, f(3f, 11f, 1f), 4);
        // The second pair runs downwards and from a negative start, which catches curves that
        // assume end is greater than start.
        Assert.Equal(-2f, f(-2f, -9f, 0f), 4);
        Assert.Equal(-9f, f(-2f, -9f, 1f), 4);
    }

    /// <summary>
    /// The exponent reaches only -10, and 2^-10 is 1/1024. Over a range of 1024, EaseIn therefore
    /// starts at 1 instead of 0 and EaseOut ends at 1023; EaseInOut misses each end by half as
    /// much.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInExpo, 1f, 1024f)]
    [InlineData(EaseType.EaseOutExpo, 0f, 1023f)]
    [InlineData(EaseType.EaseInOutExpo, 0.5f, 1023.5f)]
    public void Expo_curves_miss_the_ends_by_a_1024th(EaseType type, float atZero, float atOne)
    {
        var f = GetEasingFunction(type)!;
        Assert.Equal(atZero, f(0f, 1024f, 0f), 4);
        Assert.Equal(atOne, f(0f, 1024f, 1f), 4);
    }

    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    public void Linear_clamps(float v, float expected) => Assert.Equal(expected, Linear(0f, 10f, v));

    [Fact]
    public void Spring_clamps_and_other_curves_extrapolate()
    {
        Assert.Equal(Spring(0f, 10f, 1f), Spring(0f, 10f, 3f));
        Assert.Equal(Spring(0f, 10f, 0f), Spring(0f, 10f, -3f));
        // Past the ends the formula just goes on: 10 · 1.5² = 22.5, and 10 · (-2)³ = -80 below.
        Assert.Equal(22.5f, EaseInQuad(0f, 10f, 1.5f), 4);
        Assert.Equal(-10f * 8f, EaseInCubic(0f, 10f, -2f), 3);
    }

    /// <summary>
    /// The values follow from the formulas over 0 to 10. EaseInOutQuad at 0.25 uses w = 0.5, giving
    /// 5 · 0.25 = 1.25; EaseInCirc at 0.6 gives 10 · (1 - √0.64) = 2; EaseOutElastic at 0.15 gives
    /// 10 + 10 · 2^-1.5, about 13.5355.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInQuad, 0.5f, 2.5f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 7.5f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 1.25f)]
    [InlineData(EaseType.EaseInOutQuad, 0.75f, 8.75f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 1.25f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 8.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.5f, 5f)]
    [InlineData(EaseType.EaseInQuart, 0.5f, 0.625f)]
    [InlineData(EaseType.EaseOutQuart, 0.5f, 9.375f)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.3125f)]
    [InlineData(EaseType.EaseOutQuint, 0.5f, 9.6875f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 5f)]
    [InlineData(EaseType.EaseOutSine, 1f / 3f, 5f)]
    [InlineData(EaseType.EaseInSine, 2f / 3f, 5f)]
    [InlineData(EaseType.EaseInCirc, 0.6f, 2f)]
    [InlineData(EaseType.EaseOutCirc, 0.4f, 8f)]
    [InlineData(EaseType.EaseInOutExpo, 0.5f, 5f)]
    [InlineData(EaseType.EaseInBack, 0.5f, -0.8770f)]
    [InlineData(EaseType.EaseOutBounce, 0.2f, 3.025f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 7.65625f)]
    [InlineData(EaseType.EaseOutBounce, 0.8f, 9.4f)]
    [InlineData(EaseType.EaseOutBounce, 0.95f, 9.8453f)]
    [InlineData(EaseType.EaseInBounce, 0.5f, 2.34375f)]
    [InlineData(EaseType.EaseInOutBounce, 0.5f, 5f)]
    [InlineData(EaseType.EaseOutElastic, 0.075f, 10f)]
    [InlineData(EaseType.EaseOutElastic, 0.15f, 13.53553f)]
    public void Curves_hit_known_values(EaseType type, float v, float expected)
    {
        Assert.Equal(expected, GetEasingFunction(type)!(0f, 10f, v), 3);
    }

    [Fact]
    public void Back_overshoots_below_start_and_above_end()
    {
        Assert.True(EaseInBack(0f, 1f, 0.3f) < 0f);
        Assert.True(EaseOutBack(0f, 1f, 0.7f) > 1f);
        Assert.True(EaseInOutBack(0f, 1f, 0.1f) < 0f);
        Assert.True(EaseInOutBack(0f, 1f, 0.9f) > 1f);
    }

    /// <summary>
    /// No sample lies within the step h of 0.5, where the two halves of the InOut curves meet, so
    /// the slope is never measured across that joint.
    /// </summary>
    public static IEnumerable<object[]> DerivativeCases() =>
        from t in Enum.GetValues<EaseType>()
        from v in new[] { 0.1f, 0.23f, 0.37f, 0.61f, 0.77f, 0.9f }
        select new object[] { t, v };

    [Theory]
    [MemberData(nameof(DerivativeCases))]
    public void Derivatives_match_the_slope_of_their_curve(EaseType type, float v)
    {
        const float start = 2f, end = 7f, h = 1e-3f;
        var f = GetEasingFunction(type)!;
        var d = GetEasingFunctionDerivative(type)!;
        // Slope in double precision from the single-precision curve.
        double slope = ((double)f(start, end, v + h) - f(start, end, v - h)) / (2.0 * h);
        // InOut companions are taken with respect to w = 2v.
        if (type.ToString().Contains("InOut")) slope /= 2.0;
        // For EaseInOutQuad at 0.1, w is 0.2 and the curve is 2 + 2.5w²: the slope in w is 1,
        // while the measured slope in v is 2 and is halved before comparing.
        double got = d(start, end, v);
        // The fixed 0.05 covers slopes near zero, where a relative limit would be too strict; the
        // 1 % part grows with steep curves.
        Assert.True(Math.Abs(got - slope) <= 0.05 + 0.01 * Math.Abs(slope),
            $"{type} at {v}: derivative {got}, slope {slope}");
    }

    /// <summary>
    /// The derivative is end - start for every v, even where Linear itself is clamped and flat.
    /// </summary>
    [Fact]
    public void LinearD_does_not_clamp()
    {
        Assert.Equal(10f, LinearD(0f, 10f, 5f));
        Assert.Equal(10f, LinearD(0f, 10f, -5f));
    }

    [Fact]
    public void Natural_log_of_two_constant() => Assert.Equal(0.6931472f, NATURAL_LOG_OF_2);
}
