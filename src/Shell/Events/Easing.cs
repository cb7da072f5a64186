namespace Shell.Events;

/// <summary>
/// Interpolation curves from a start to an end value, each with a derivative companion (name + "D").
/// Only <see cref="Linear"/> and <see cref="Spring"/> clamp the value to [0, 1]; the other curves
/// extrapolate. All arithmetic is single precision. The curves are the engine's
/// (<see cref="Engine.Tweening.EaseCurves"/>), read beyond 0..1 and scaled from start to end.
/// </summary>
/// <remarks>
/// Derivatives of the InOut curves are taken with respect to w = 2·value (half the derivative
/// with respect to value), matching how those curves are split at w = 1.
/// </remarks>
public static partial class Easing
{
    public enum EaseType
    {
        EaseInQuad = 0, EaseOutQuad, EaseInOutQuad,
        EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart,
        EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInSine, EaseOutSine, EaseInOutSine,
        EaseInExpo, EaseOutExpo, EaseInOutExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc,
        Linear, Spring,
        EaseInBounce, EaseOutBounce, EaseInOutBounce,
        EaseInBack, EaseOutBack, EaseInOutBack,
        EaseInElastic, EaseOutElastic, EaseInOutElastic,
    }

    public delegate float Function(float start, float end, float value);

    public const float NATURAL_LOG_OF_2 = 0.6931472f;

    private const float Pi = MathF.PI;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticShift = ElasticPeriod / 4f;

    // Built once so that looking a curve up never allocates.
    private static readonly Function[] Functions =
    {
        EaseInQuad, EaseOutQuad, EaseInOutQuad,
        EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart,
        EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInSine, EaseOutSine, EaseInOutSine,
        EaseInExpo, EaseOutExpo, EaseInOutExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc,
        Linear, Spring,
        EaseInBounce, EaseOutBounce, EaseInOutBounce,
        EaseInBack, EaseOutBack, EaseInOutBack,
        EaseInElastic, EaseOutElastic, EaseInOutElastic,
    };

    private static readonly Function[] Derivatives =
    {
        EaseInQuadD, EaseOutQuadD, EaseInOutQuadD,
        EaseInCubicD, EaseOutCubicD, EaseInOutCubicD,
        EaseInQuartD, EaseOutQuartD, EaseInOutQuartD,
        EaseInQuintD, EaseOutQuintD, EaseInOutQuintD,
        EaseInSineD, EaseOutSineD, EaseInOutSineD,
        EaseInExpoD, EaseOutExpoD, EaseInOutExpoD,
        EaseInCircD, EaseOutCircD, EaseInOutCircD,
        LinearD, SpringD,
        EaseInBounceD, EaseOutBounceD, EaseInOutBounceD,
        EaseInBackD, EaseOutBackD, EaseInOutBackD,
        EaseInElasticD, EaseOutElasticD, EaseInOutElasticD,
    };

    /// <summary>The curve of <paramref name="easingFunction"/>, or null for a value outside 0–31.</summary>
    public static Function? GetEasingFunction(EaseType easingFunction) =>
        (uint)easingFunction < (uint)Functions.Length ? Functions[(int)easingFunction] : null;

    /// <summary>The derivative of <paramref name="easingFunction"/>, or null for a value outside 0–31.</summary>
    public static Function? GetEasingFunctionDerivative(EaseType easingFunction) =>
        (uint)easingFunction < (uint)Derivatives.Length ? Derivatives[(int)easingFunction] : null;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
