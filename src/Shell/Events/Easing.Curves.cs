using Engine.Tweening;

namespace Shell.Events;

// Every curve is the engine's (EaseCurves.Extrapolate) scaled from start to end; only Linear and
// Spring clamp the value, and the elastic curves meet start and end exactly at 0 and 1.
public static partial class Easing
{
    public static float Linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    public static float Spring(float start, float end, float value) => start + (end - start) * EaseCurves.Spring(Clamp01(value));

    public static float EaseInQuad(float start, float end, float value) => Curve(Ease.InQuad, start, end, value);

    public static float EaseOutQuad(float start, float end, float value) => Curve(Ease.OutQuad, start, end, value);

    public static float EaseInOutQuad(float start, float end, float value) => Curve(Ease.InOutQuad, start, end, value);

    public static float EaseInCubic(float start, float end, float value) => Curve(Ease.InCubic, start, end, value);

    public static float EaseOutCubic(float start, float end, float value) => Curve(Ease.OutCubic, start, end, value);

    public static float EaseInOutCubic(float start, float end, float value) => Curve(Ease.InOutCubic, start, end, value);

    public static float EaseInQuart(float start, float end, float value) => Curve(Ease.InQuart, start, end, value);

    public static float EaseOutQuart(float start, float end, float value) => Curve(Ease.OutQuart, start, end, value);

    public static float EaseInOutQuart(float start, float end, float value) => Curve(Ease.InOutQuart, start, end, value);

    public static float EaseInQuint(float start, float end, float value) => Curve(Ease.InQuint, start, end, value);

    public static float EaseOutQuint(float start, float end, float value) => Curve(Ease.OutQuint, start, end, value);

    public static float EaseInOutQuint(float start, float end, float value) => Curve(Ease.InOutQuint, start, end, value);

    public static float EaseInSine(float start, float end, float value) => Curve(Ease.InSine, start, end, value);

    public static float EaseOutSine(float start, float end, float value) => Curve(Ease.OutSine, start, end, value);

    public static float EaseInOutSine(float start, float end, float value) => Curve(Ease.InOutSine, start, end, value);

    public static float EaseInExpo(float start, float end, float value) => Curve(Ease.InExpo, start, end, value);

    public static float EaseOutExpo(float start, float end, float value) => Curve(Ease.OutExpo, start, end, value);

    public static float EaseInOutExpo(float start, float end, float value) => Curve(Ease.InOutExpo, start, end, value);

    public static float EaseInCirc(float start, float end, float value) => Curve(Ease.InCirc, start, end, value);

    public static float EaseOutCirc(float start, float end, float value) => Curve(Ease.OutCirc, start, end, value);

    public static float EaseInOutCirc(float start, float end, float value) => Curve(Ease.InOutCirc, start, end, value);

    public static float EaseInBack(float start, float end, float value) => Curve(Ease.InBack, start, end, value);

    public static float EaseOutBack(float start, float end, float value) => Curve(Ease.OutBack, start, end, value);

    public static float EaseInOutBack(float start, float end, float value) => Curve(Ease.InOutBack, start, end, value);

    public static float EaseInBounce(float start, float end, float value) => Curve(Ease.InBounce, start, end, value);

    public static float EaseOutBounce(float start, float end, float value) => Curve(Ease.OutBounce, start, end, value);

    public static float EaseInOutBounce(float start, float end, float value) => Curve(Ease.InOutBounce, start, end, value);

    public static float EaseInElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        return Curve(Ease.InElastic, start, end, value);
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        return Curve(Ease.OutElastic, start, end, value);
    }

    public static float EaseInOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value * 2f == 2f) return end;
        return start + (end - start) * EaseCurves.InOutElastic(value, ElasticPeriod);
    }

    private static float Curve(Ease ease, float start, float end, float value) =>
        start + (end - start) * EaseCurves.Extrapolate(ease, value);
}
