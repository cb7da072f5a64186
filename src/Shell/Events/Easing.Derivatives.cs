/*
 * Gives the slopes of the easing curves, worked out by hand with the product and chain rules from
 * the formulas in the curve methods. Each method takes the same three arguments as its curve, so
 * the Derivatives table can hold it at the same index and GetEasingFunctionDerivative can return
 * it. Only the difference end - start matters, so moving both ends by the same amount leaves a
 * slope unchanged. Branch limits and constants must stay equal to those of the curve, since a
 * slope taken from another branch would not belong to the value returned.
 */
namespace Shell.Events;

public static partial class Easing
{
    /// <summary>
    /// Factor that the chain rule brings out of the elastic sine, about 20.94 for the period of
    /// 0.3.
    /// </summary>
    private const float ElasticOmega = 2f * Pi / ElasticPeriod;

    /// <summary>
    /// The slope is constant, so value is ignored; the parameter is there to fit the Function
    /// delegate.
    /// </summary>
    public static float LinearD(float start, float end, float value) => end - start;

    /// <summary>Derivative of <see cref="Spring"/> at the clamped value.</summary>
    public static float SpringD(float start, float end, float value)
    {
        float t = Clamp01(value);
        float d = end - start;
        // g is the angle inside the sine of Spring and h its fading factor; gPrime and hPrime are
        // their slopes, and m is the outer factor, whose own slope is -1.2.
        float g = Pi * t * (0.2f + 2.5f * t * t * t);
        float gPrime = Pi * (0.2f + 10f * t * t * t);
        float h = MathF.Pow(1f - t, 2.2f);
        float hPrime = -2.2f * MathF.Pow(1f - t, 1.2f);
        float m = 1f + 1.2f * (1f - t);
        float inner = MathF.Sin(g) * h + t;
        float innerPrime = MathF.Cos(g) * gPrime * h + MathF.Sin(g) * hPrime + 1f;
        // Product rule over inner and m. At t = 0 this gives about 3.58 times d, and at t = 1 it
        // gives -0.2 times d, as the curve comes down onto end from above.
        return d * (innerPrime * m - 1.2f * inner);
    }

    public static float EaseInQuadD(float start, float end, float value) => 2f * (end - start) * value;

    public static float EaseOutQuadD(float start, float end, float value)
    {
        float d = end - start;
        // Product rule left unsimplified; it equals 2 * d * (1 - value), so 0.25 gives 1.5 times
        // d.
        return -d * value - d * (value - 2f);
    }

    public static float EaseInOutQuadD(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        // Slope per step of w, not of value: the curve is 0.5 * d * w * w here, which gives d * w.
        // Both branches give d at w = 1.
        if (w < 1f) return d * w;
        return d * (1f - (w - 1f));
    }

    public static float EaseInCubicD(float start, float end, float value) => 3f * (end - start) * value * value;

    public static float EaseOutCubicD(float start, float end, float value)
    {
        float u = value - 1f;
        return 3f * (end - start) * u * u;
    }

    public static float EaseInOutCubicD(float start, float end, float value)
    {
        float w = value * 2f;
        // Squaring removes the sign of u, so one formula serves both halves; the quartic version
        // has an odd power left and needs two branches.
        float u = w < 1f ? w : w - 2f;
        return 1.5f * (end - start) * u * u;
    }

    public static float EaseInQuartD(float start, float end, float value) => 4f * (end - start) * value * value * value;

    public static float EaseOutQuartD(float start, float end, float value)
    {
        float u = value - 1f;
        // u is negative before value 1, so its cube is too, and the minus makes the slope follow
        // the sign of the difference.
        return -4f * (end - start) * u * u * u;
    }

    public static float EaseInOutQuartD(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return 2f * d * w * w * w;
        float u = w - 2f;
        return -2f * d * u * u * u;
    }

    public static float EaseInQuintD(float start, float end, float value) => 5f * (end - start) * value * value * value * value;

    public static float EaseOutQuintD(float start, float end, float value)
    {
        float u = value - 1f;
        return 5f * (end - start) * u * u * u * u;
    }

    public static float EaseInOutQuintD(float start, float end, float value)
    {
        float w = value * 2f;
        float u = w < 1f ? w : w - 2f;
        return 2.5f * (end - start) * u * u * u * u;
    }

    public static float EaseInSineD(float start, float end, float value) =>
        0.5f * Pi * (end - start) * MathF.Sin(value * (Pi * 0.5f));

    public static float EaseOutSineD(float start, float end, float value) =>
        Pi * 0.5f * (end - start) * MathF.Cos(value * (Pi * 0.5f));

    /// <summary>Derivative of <see cref="EaseInOutSine"/> with respect to w = 2·value.</summary>
    public static float EaseInOutSineD(float start, float end, float value) =>
        0.25f * Pi * (end - start) * MathF.Sin(Pi * value);

    public static float EaseInExpoD(float start, float end, float value) =>
        10f * NATURAL_LOG_OF_2 * (end - start) * MathF.Pow(2f, 10f * (value - 1f));

    /// <summary>
    /// The 1 in the exponent doubles the power, so 5 stands where the plain derivative has 10.
    /// </summary>
    public static float EaseOutExpoD(float start, float end, float value) =>
        5f * NATURAL_LOG_OF_2 * (end - start) * MathF.Pow(2f, 1f - 10f * value);

    public static float EaseInOutExpoD(float start, float end, float value)
    {
        float w = value * 2f;
        float k = 5f * NATURAL_LOG_OF_2 * (end - start);
        float e = MathF.Pow(2f, 10f * (w - 1f));
        // Past the middle the exponent changes sign, which is the same as dividing by e, so one
        // power serves both halves; at w = 1 both give k.
        return w < 1f ? k * e : k / e;
    }

    /// <summary>
    /// The curve turns vertical at value 1: the root is 0 there, and the division gives infinity,
    /// or NaN when start equals end.
    /// </summary>
    public static float EaseInCircD(float start, float end, float value) =>
        (end - start) * value / MathF.Sqrt(1f - value * value);

    public static float EaseOutCircD(float start, float end, float value)
    {
        float u = value - 1f;
        // Here the vertical point is value 0, where u is -1 and the root is 0.
        return -(end - start) * u / MathF.Sqrt(1f - u * u);
    }

    public static float EaseInOutCircD(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return d * w / (2f * MathF.Sqrt(1f - w * w));
        // w = 1 belongs to this branch and gives u = -1, so the infinite slope lies in the middle
        // of the curve.
        float u = w - 2f;
        return -d * u / (2f * MathF.Sqrt(1f - u * u));
    }

    public static float EaseInBackD(float start, float end, float value)
    {
        const float s = BackOvershoot;
        // Negative while value is below about 0.42, the stretch where the curve backs away from
        // start.
        return (end - start) * (3f * (s + 1f) * value * value - 2f * s * value);
    }

    public static float EaseOutBackD(float start, float end, float value)
    {
        const float s = BackOvershoot;
        float u = value - 1f;
        return (end - start) * ((s + 1f) * u * u + 2f * u * ((s + 1f) * u + s));
    }

    public static float EaseInOutBackD(float start, float end, float value)
    {
        const float s = BackOvershootInOut;
        float d = end - start, w = value * 2f;
        if (w < 1f) return 0.5f * (s + 1f) * d * w * w + d * w * ((s + 1f) * w - s);
        float u = w - 2f;
        return 0.5f * d * (u * (s + 1f) * u + 2f * u * ((s + 1f) * u + s));
    }

    /// <summary>
    /// The curve is flipped both in time and in height; the two sign changes cancel, leaving the
    /// ease-out slope at the mirrored value.
    /// </summary>
    public static float EaseInBounceD(float start, float end, float value) =>
        EaseOutBounceD(0f, end - start, 1f - value);

    public static float EaseOutBounceD(float start, float end, float value)
    {
        float d = end - start, x = value, y;
        // Picks the arc with the limits of BounceShape and measures y from its centre; the height
        // constants drop out of the slope.
        if (x < 1f / 2.75f) y = x;
        else if (x < 2f / 2.75f) y = x - 1.5f / 2.75f;
        else if ((double)x < 2.5 / 2.75) y = x - 2.25f / 2.75f;
        else y = x - 2.625f / 2.75f;
        // The slope jumps at each contact: at x = 1 / 2.75 it turns from 5.5 times d to -2.75
        // times d, because the next arc starts there.
        return 2f * 7.5625f * d * y;
    }

    public static float EaseInOutBounceD(float start, float end, float value)
    {
        float d = end - start;
        // Calls the ease-out slope with the already mirrored value, as EaseInBounceD would. The
        // 0.5 is the halved height; no factor 2 is added, because the slope is per step of w.
        if (value < 0.5f) return 0.5f * EaseOutBounceD(0f, d, 1f - value * 2f);
        return 0.5f * EaseOutBounceD(0f, d, value * 2f - 1f);
    }

    public static float EaseInElasticD(float start, float end, float value)
    {
        float d = end - start, u = value - 1f;
        float theta = (u - ElasticShift) * ElasticOmega;
        // There is no exit at the ends as in the curve, so value 0 gives a small slope, about
        // 0.014 times d, and value 1 gives about 6.93 times d.
        return -d * MathF.Pow(2f, 10f * u) * (10f * NATURAL_LOG_OF_2 * MathF.Sin(theta) + ElasticOmega * MathF.Cos(theta));
    }

    public static float EaseOutElasticD(float start, float end, float value)
    {
        float d = end - start;
        float theta = (value - ElasticShift) * ElasticOmega;
        return d * MathF.Pow(2f, -10f * value) * (ElasticOmega * MathF.Cos(theta) - 10f * NATURAL_LOG_OF_2 * MathF.Sin(theta));
    }

    /// <summary>Derivative of <see cref="EaseInOutElastic"/> with respect to w = 2·value.</summary>
    public static float EaseInOutElasticD(float start, float end, float value)
    {
        float d = end - start, w = value * 2f, u = w - 1f;
        float theta = (u - ElasticShift) * ElasticOmega;
        float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
        // The 0.5 of the curve is already multiplied into both terms, giving 5 instead of 10 and
        // half of ElasticOmega. At w = 1 the cosine is 0 up to rounding, and both branches give
        // about 3.47 times d.
        if (w < 1f) return -d * MathF.Pow(2f, 10f * u) * (5f * NATURAL_LOG_OF_2 * sin + 0.5f * ElasticOmega * cos);
        return d * MathF.Pow(2f, -10f * u) * (0.5f * ElasticOmega * cos - 5f * NATURAL_LOG_OF_2 * sin);
    }
}
