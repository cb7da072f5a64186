/*
 * Pins the numeric output of the easing functions with a table of expected results. The test asks
 * GetEasingFunction for each curve, evaluates it at each sample position and compares the result
 * with the number in the same column. Mismatches are collected and reported together. Since the
 * table also fixes results outside 0..1, a change that clamps or extends a curve shows up as well.
 */
using static Shell.Events.Easing;

namespace Shell.Tests.Events;

/// <summary>
/// Every curve from 2 to 7 at values before, inside and past 0..1: the values the start/end library
/// gave when it had formulas of its own, kept as it computes through the engine's curves.
/// </summary>
public class EasingValueTableTests
{
    /// <summary>
    /// Sample positions, in the column order of the table below. Adding, removing or moving one
    /// means changing each row in the same way, because row and position are matched by index
    /// alone.
    /// </summary>
    private static readonly float[] Values = { -0.5f, -0.1f, 0f, 0.05f, 0.2f, 0.35f, 0.5f, 0.65f, 0.8f, 0.95f, 1f, 1.1f, 1.5f };

    /// <summary>
    /// Each row runs from 2 to 7. EaseInQuad gives 2 + 5v²: 3.25 at -0.5 and 13.25 at 1.5. Linear
    /// and Spring hold 2 below the range and 7 above it, while the others carry on with their
    /// formula. The circular curves take a root of 1 - v² or 1 - (v - 1)², which has no real value
    /// at 1.1 for EaseInCirc or at -0.1 for EaseOutCirc, hence the NaN entries. EaseInExpo starts
    /// at 2 + 5/1024 = 2.0048828, not at 2, so its ends are not to be rounded.
    /// </summary>
    private static readonly Dictionary<EaseType, float[]> Expected = new()
    {
        [EaseType.EaseInQuad] = new[] { 3.25f, 2.05f, 2f, 2.0125f, 2.2f, 2.6125f, 3.25f, 4.1125f, 5.2f, 6.5125f, 7f, 8.05f, 13.25f },
        [EaseType.EaseOutQuad] = new[] { -4.25f, 0.95000005f, 2f, 2.4875f, 3.8f, 4.8875f, 5.75f, 6.3875003f, 6.8f, 6.9874997f, 7f, 6.95f, 5.75f },
        [EaseType.EaseInOutQuad] = new[] { 4.5f, 2.1f, 2f, 2.025f, 2.4f, 3.225f, 4.5f, 5.775f, 6.6f, 6.975f, 7f, 6.9f, 4.5f },
        [EaseType.EaseInCubic] = new[] { 1.375f, 1.995f, 2f, 2.000625f, 2.04f, 2.214375f, 2.625f, 3.373125f, 4.5600004f, 6.286875f, 7f, 8.655001f, 18.875f },
        [EaseType.EaseOutCubic] = new[] { -9.875f, 0.34499955f, 2f, 2.7131252f, 4.4399996f, 5.6268754f, 6.375f, 6.785625f, 6.96f, 6.999375f, 7f, 7.005f, 7.625f },
        [EaseType.EaseInOutCubic] = new[] { -0.5f, 1.98f, 2f, 2.0025f, 2.16f, 2.8575f, 4.5f, 6.1425f, 6.84f, 6.9975f, 7f, 7.0199995f, 9.5f },
        [EaseType.EaseInQuart] = new[] { 2.3125f, 2.0005f, 2f, 2.0000312f, 2.008f, 2.0750313f, 2.3125f, 2.8925312f, 4.0480003f, 6.0725307f, 7f, 9.3205f, 27.3125f },
        [EaseType.EaseOutQuart] = new[] { -18.3125f, -0.3205006f, 2f, 2.9274688f, 4.9519997f, 6.1074686f, 6.6875f, 6.9249687f, 6.9919996f, 6.9999685f, 7f, 6.9995f, 6.6875f },
        [EaseType.EaseInOutQuart] = new[] { 4.5f, 2.004f, 2f, 2.00025f, 2.064f, 2.60025f, 4.5f, 6.3997498f, 6.936f, 6.99975f, 7f, 6.996f, 4.5f },
        [EaseType.EaseInQuint] = new[] { 1.84375f, 1.99995f, 2f, 2.0000017f, 2.0016f, 2.0262609f, 2.15625f, 2.5801454f, 3.6384f, 5.868904f, 7f, 10.05255f, 39.96875f },
        [EaseType.EaseOutQuint] = new[] { -30.96875f, -1.0525506f, 2f, 3.1310956f, 5.3616f, 6.419855f, 6.84375f, 6.973739f, 6.9983997f, 6.9999986f, 7f, 7.00005f, 7.15625f },
        [EaseType.EaseInOutQuint] = new[] { -0.5f, 1.9992f, 2f, 2.000025f, 2.0256f, 2.420175f, 4.5f, 6.579825f, 6.9744f, 6.999975f, 7f, 7.0008f, 9.5f },
        [EaseType.EaseInSine] = new[] { 3.464466f, 2.0615582f, 2f, 2.0154133f, 2.2447171f, 2.7367992f, 3.464466f, 4.387507f, 5.454915f, 6.6077046f, 7f, 7.7821727f, 10.535534f },
        [EaseType.EaseOutSine] = new[] { -1.5355339f, 1.2178276f, 2f, 2.3922954f, 3.545085f, 4.6124926f, 5.535534f, 6.2632008f, 6.755283f, 6.9845867f, 7f, 6.9384413f, 5.535534f },
        [EaseType.EaseInOutSine] = new[] { 4.5f, 2.1223586f, 2f, 2.0307791f, 2.4774575f, 3.3650236f, 4.5f, 5.6349764f, 6.5225425f, 6.9692206f, 7f, 6.877641f, 4.5f },
        [EaseType.EaseInExpo] = new[] { 2.0001526f, 2.0024414f, 2.0048828f, 2.0069053f, 2.0195312f, 2.0552428f, 2.15625f, 2.4419417f, 3.25f, 5.5355334f, 7f, 12.000001f, 162f },
        [EaseType.EaseOutExpo] = new[] { -153f, -3f, 2f, 3.464466f, 5.75f, 6.5580583f, 6.84375f, 6.9447575f, 6.9804688f, 6.993095f, 6.995117f, 6.9975586f, 6.9998474f },
        [EaseType.EaseInOutExpo] = new[] { 2.0000024f, 2.0006104f, 2.0024414f, 2.0048828f, 2.0390625f, 2.3125f, 4.5f, 6.6875f, 6.9609375f, 6.995117f, 6.9975586f, 6.9993896f, 6.9999976f },
        [EaseType.EaseInCirc] = new[] { 2.669873f, 2.0250628f, 2f, 2.006254f, 2.1010206f, 2.3162515f, 2.669873f, 3.2003288f, 4f, 5.4387503f, 7f, float.NaN, float.NaN },
        [EaseType.EaseOutCirc] = new[] { float.NaN, float.NaN, 2f, 3.5612497f, 5f, 5.799671f, 6.330127f, 6.6837482f, 6.898979f, 6.993746f, 7f, 6.974937f, 6.330127f },
        [EaseType.EaseInOutCirc] = new[] { 4.5f, 2.0505104f, 2f, 2.0125315f, 2.208712f, 2.714643f, 4.5f, 6.285357f, 6.791288f, 6.9874687f, 7f, 6.9494896f, 4.5f },
        [EaseType.Linear] = new[] { 2f, 2f, 2f, 2.25f, 3f, 3.75f, 4.5f, 5.25f, 6f, 6.75f, 7f, 7f, 7f },
        [EaseType.Spring] = new[] { 2f, 2f, 2f, 2.8356988f, 4.7864995f, 6.2582235f, 7.2550793f, 7.2998915f, 6.8617883f, 7.039749f, 7f, 7f, 7f },
        [EaseType.EaseInBounce] = new[] { -9.171875f, 1.2781248f, 2f, 2.077344f, 2.3000002f, 2.836719f, 3.171875f, 2.367968f, 5.4875f, 6.905469f, 7f, 6.621875f, -2.453125f },
        [EaseType.EaseOutBounce] = new[] { 11.453125f, 2.378125f, 2f, 2.0945313f, 3.5125f, 6.632031f, 5.828125f, 6.163281f, 6.7f, 6.922656f, 7f, 7.721875f, 18.171875f },
        [EaseType.EaseInOutBounce] = new[] { -18.624998f, 0.89999914f, 2f, 2.0296876f, 2.56875f, 2.7984374f, 4.5f, 6.201562f, 6.43125f, 6.970312f, 7f, 8.1f, 27.624998f },
        [EaseType.EaseInBack] = new[] { -1.8154626f, 1.9014131f, 2f, 1.9804187f, 1.7677472f, 1.5369334f, 1.5615125f, 2.115019f, 3.4709892f, 5.902955f, 7f, 9.684456f, 28.446388f },
        [EaseType.EaseOutBack] = new[] { -19.446388f, -0.6844568f, 2f, 3.0970447f, 5.529011f, 6.884981f, 7.4384875f, 7.4630666f, 7.232253f, 7.0195813f, 7f, 7.0985866f, 10.815462f },
        [EaseType.EaseInOutBack] = new[] { -13.474547f, 1.6686108f, 2f, 1.9441146f, 1.5372217f, 1.9038707f, 4.5f, 7.0961294f, 7.462778f, 7.0558853f, 7f, 7.3313894f, 22.474548f },
        [EaseType.EaseInElastic] = new[] { 2.0001526f, 1.9987793f, 2f, 2.0034528f, 1.9902344f, 2.0276215f, 1.9218749f, 2.2209709f, 1.3749992f, 3.7677655f, 7f, -3.0000043f, -77.999985f },
        [EaseType.EaseOutElastic] = new[] { 87.00007f, 12.000002f, 2f, 5.232233f, 7.625f, 6.779029f, 7.078125f, 6.9723787f, 7.0097656f, 6.996547f, 7f, 7.0012207f, 6.9998474f },
        [EaseType.EaseInOutElastic] = new[] { 1.9999988f, 2.0006104f, 2f, 2.0048828f, 2.0390625f, 2.3125f, 4.5f, 6.6875f, 6.9609375f, 6.995117f, 7f, 6.9993896f, 7.0000014f },
    };

    [Fact]
    public void Every_curve_keeps_its_values_inside_and_outside_zero_to_one()
    {
        // Enum values come back in numeric order and the keys are sorted the same way, so this
        // holds only if the table has a row for each EaseType. A newly added curve fails here
        // until its row exists.
        Assert.Equal(Enum.GetValues<EaseType>(), Expected.Keys.Order());
        // Gathering the misses instead of asserting inside the loop lets one run show which curves
        // and positions moved.
        var misses = new List<string>();
        foreach (var (type, expected) in Expected)
        {
            // The lookup may return null; the mark only quiets the compiler, and a missing
            // function would fail at the call below.
            var f = GetEasingFunction(type)!;
            for (int i = 0; i < Values.Length; i++)
            {
                // The arguments are start, end and position, in that order.
                float got = f(2f, 7f, Values[i]);
                // NaN equals nothing, not even itself, so an expected NaN needs its own check.
                // Otherwise the tolerance grows with the value: 0.00002 around 2 and 0.00162 for
                // 162, but never under 0.00001, which keeps results near zero from needing an
                // exact match. A NaN where a number is expected makes the comparison false and
                // counts as a miss.
                bool same = float.IsNaN(expected[i])
                    ? float.IsNaN(got)
                    : Math.Abs(got - expected[i]) <= 1e-5f * Math.Max(1f, Math.Abs(expected[i]));
                if (!same) misses.Add($"{type}({Values[i]}) = {got}, expected {expected[i]}");
            }
        }
        // On failure the assertion prints the collected entries, each with its curve, position,
        // result and expected value.
        Assert.Empty(misses);
    }
}
