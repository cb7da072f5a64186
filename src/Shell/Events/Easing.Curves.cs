/*
 * Computes easing curves: each method turns a value, normally running from 0 to 1, into start plus
 * the difference end - start scaled by a shape. The methods hold no state and share one signature,
 * so the Functions table can hand them out as delegates through GetEasingFunction. The bounce
 * curves all end in BounceShape, while the back and elastic ones share constants with their
 * derivatives. Changing a formula or constant here therefore means changing the matching D method
 * too, or slope and curve drift apart.
 */
namespace Shell.Events;

public static partial class Easing
{
    public static float Linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    public static float Spring(float start, float end, float value)
    {
        // Clamping also protects the power below: above 1 the base 1 - t would be negative, and a
        // negative base with exponent 2.2 gives NaN.
        float t = Clamp01(value);
        // The sine wobble fades out as t nears 1, and the last factor falls from 2.2 to 1, so k
        // ends exactly on 1. On the way it overshoots: t = 0.5 gives k of about 1.05.
        float k = (MathF.Sin(t * Pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return start + (end - start) * k;
    }

    public static float EaseInQuad(float start, float end, float value) => start + (end - start) * value * value;

    /// <summary>
    /// The product value * (value - 2) is negative between 0 and 2, hence the leading minus; 0.5
    /// gives 0.75 of the way.
    /// </summary>
    public static float EaseOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2f);

    public static float EaseInOutQuad(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d * 0.5f * w * w;
        // This half is an ease-out in u from 0 to 1, unlike the higher powers below, which shift
        // by 2. At u = 0 it gives half the difference, where the first half stops.
        float u = w - 1f;
        return start - d * 0.5f * (u * (u - 2f) - 1f);
    }

    public static float EaseInCubic(float start, float end, float value) => start + (end - start) * value * value * value;

    public static float EaseOutCubic(float start, float end, float value)
    {
        // u runs from -1 to 0, so its cube climbs from -1 to 0 and adding 1 makes it a rise from 0
        // to 1; 0.5 gives 0.875.
        float u = value - 1f;
        return start + (end - start) * (u * u * u + 1f);
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d * 0.5f * w * w * w;
        // Shifting by 2 makes u start at -1, where (-1 + 2) / 2 is one half, so both halves meet
        // at the middle.
        float u = w - 2f;
        return start + d * 0.5f * (u * u * u + 2f);
    }

    public static float EaseInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;

    public static float EaseOutQuart(float start, float end, float value)
    {
        float u = value - 1f;
        // An even power loses the sign of u, so the term falls from 1 to 0 and has to be
        // subtracted, where the cubic and quintic versions add theirs.
        return start - (end - start) * (u * u * u * u - 1f);
    }

    public static float EaseInOutQuart(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d * 0.5f * w * w * w * w;
        float u = w - 2f;
        return start - d * 0.5f * (u * u * u * u - 2f);
    }

    public static float EaseInQuint(float start, float end, float value) => start + (end - start) * value * value * value * value * value;

    public static float EaseOutQuint(float start, float end, float value)
    {
        float u = value - 1f;
        return start + (end - start) * (u * u * u * u * u + 1f);
    }

    public static float EaseInOutQuint(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d * 0.5f * w * w * w * w * w;
        float u = w - 2f;
        return start + d * 0.5f * (u * u * u * u * u + 2f);
    }

    public static float EaseInSine(float start, float end, float value)
    {
        float d = end - start;
        // The cosine falls from 1 to 0 over a quarter turn, so the result leaves start slowly; 0.5
        // covers about 0.29 of the way.
        return start + d - d * MathF.Cos(value * (Pi * 0.5f));
    }

    public static float EaseOutSine(float start, float end, float value) => start + (end - start) * MathF.Sin(value * (Pi * 0.5f));

    public static float EaseInOutSine(float start, float end, float value) =>
        start - (end - start) * 0.5f * (MathF.Cos(Pi * value) - 1f);

    /// <summary>
    /// The power never reaches zero: value 0 gives start plus 1/1024 of the difference, while value
    /// 1 gives the full difference.
    /// </summary>
    public static float EaseInExpo(float start, float end, float value) =>
        start + (end - start) * MathF.Pow(2f, 10f * (value - 1f));

    public static float EaseOutExpo(float start, float end, float value) =>
        start + (end - start) * (1f - MathF.Pow(2f, -10f * value));

    public static float EaseInOutExpo(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        // Half-height version of the same power, so value 0 lies 1/2048 of the difference from
        // start; both branches give one half at w = 1.
        if (w < 1f) return start + d * 0.5f * MathF.Pow(2f, 10f * (w - 1f));
        return start + d * 0.5f * (2f - MathF.Pow(2f, -10f * (w - 1f)));
    }

    /// <summary>
    /// The root is real only for values from -1 to 1; beyond that the result is NaN, not an
    /// extrapolation.
    /// </summary>
    public static float EaseInCirc(float start, float end, float value) =>
        start - (end - start) * (MathF.Sqrt(1f - value * value) - 1f);

    public static float EaseOutCirc(float start, float end, float value)
    {
        float u = value - 1f;
        return start + (end - start) * MathF.Sqrt(1f - u * u);
    }

    public static float EaseInOutCirc(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        // The two roots together cover values from -0.5 to 1.5; outside that range the result is
        // NaN.
        if (w < 1f) return start - d * 0.5f * (MathF.Sqrt(1f - w * w) - 1f);
        float u = w - 2f;
        return start + d * 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
    }

    public static float EaseInBack(float start, float end, float value)
    {
        const float s = BackOvershoot;
        // The bracket is negative until value passes s / (s + 1), about 0.63, so the curve first
        // backs away from start, by about a tenth of the difference near 0.42.
        return start + (end - start) * value * value * ((s + 1f) * value - s);
    }

    public static float EaseOutBack(float start, float end, float value)
    {
        const float s = BackOvershoot;
        float u = value - 1f;
        return start + (end - start) * (u * u * ((s + 1f) * u + s) + 1f);
    }

    public static float EaseInOutBack(float start, float end, float value)
    {
        // The larger constant makes up for the halved height: the dip still reaches about a tenth
        // of the whole difference, near value 0.24.
        const float s = BackOvershootInOut;
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d * 0.5f * (w * w * ((s + 1f) * w - s));
        float u = w - 2f;
        return start + d * 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }

    public static float EaseInBounce(float start, float end, float value)
    {
        float d = end - start;
        // Plays the ease-out bounce backwards and upside down. Passing 0 and d keeps start out of
        // the inner call, so it is added just once; 0.5 gives 1 - 0.765625 = 0.234375 of the way.
        return start + d - EaseOutBounce(0f, d, 1f - value);
    }

    public static float EaseOutBounce(float start, float end, float value) => start + (end - start) * BounceShape(value);

    public static float EaseInOutBounce(float start, float end, float value)
    {
        float d = end - start;
        if (value < 0.5f) return start + 0.5f * EaseInBounce(0f, d, value * 2f);
        // The second half bounces over the upper half of the range, so the 0.5 * d lifts it to
        // where the first half ended.
        return start + 0.5f * EaseOutBounce(0f, d, value * 2f - 1f) + 0.5f * d;
    }

    public static float EaseInElastic(float start, float end, float value)
    {
        // Without this exit the decaying wave would still leave about 1/2048 of the difference at
        // value 0.
        if (value == 0f) return start;
        if (value == 1f) return end;
        float d = end - start, u = value - 1f;
        return start - d * MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticShift) * (2f * Pi) / ElasticPeriod);
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        float d = end - start;
        // The shift is a quarter period, so at value 0 the sine is -1 and cancels d, which makes
        // the wave begin at start.
        return start + d + d * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticShift) * (2f * Pi) / ElasticPeriod);
    }

    public static float EaseInOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        float w = value * 2f;
        // Tests the doubled value, so this is the exit for value 1; the wave alone would miss end
        // by about 1/4096 of the difference.
        if (w == 2f) return end;
        float d = end - start, u = w - 1f;
        float wave = MathF.Sin((u - ElasticShift) * (2f * Pi) / ElasticPeriod);
        if (w < 1f) return start - 0.5f * d * MathF.Pow(2f, 10f * u) * wave;
        return start + d + 0.5f * d * MathF.Pow(2f, -10f * u) * wave;
    }

    /// <summary>The bounce shape k(x) of the four parabolic arcs; B(x) = Δ·k(x).</summary>
    private static float BounceShape(float x)
    {
        // 7.5625 is 2.75 squared, so this arc reaches exactly 1 at x = 1 / 2.75. Each later arc is
        // centred between two contacts, and its added constant brings it back to 1 at both of
        // them; x = 0.5 falls in the second arc and gives 0.765625.
        if (x < 1f / 2.75f) return 7.5625f * x * x;
        if (x < 2f / 2.75f)
        {
            float y = x - 1.5f / 2.75f;
            return 7.5625f * y * y + 0.75f;
        }
        // This limit is compared in double precision. EaseOutBounceD makes the same comparison, so
        // curve and slope pick the same arc; keep the two alike.
        if ((double)x < 2.5 / 2.75)
        {
            float y = x - 2.25f / 2.75f;
            return 7.5625f * y * y + 0.9375f;
        }
        float z = x - 2.625f / 2.75f;
        return 7.5625f * z * z + 0.984375f;
    }
}
