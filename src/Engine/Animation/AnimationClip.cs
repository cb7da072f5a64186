using System.Numerics;

namespace Engine;

/// <summary>How a clip goes on once its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (on a clip: once).</summary>
    Default = 0,
    /// <summary>Stops at the end.</summary>
    Once = 1,
    /// <summary>Starts over from the beginning.</summary>
    Loop = 2,
    /// <summary>Runs back and forth.</summary>
    PingPong = 4,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>The transform values a clip can animate.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    EulerX, EulerY, EulerZ,
}

/// <summary>
/// Curves over the local position, scale and turn of an object and the objects below it (found by
/// their path of child names, "" for the object itself).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(string Path, AnimatedProperty Property, AnimationCurve Curve)> _curves = new();

    public string Name = "";
    public WrapMode WrapMode = WrapMode.Once;

    /// <summary>Seconds the clip lasts: the last key of its longest curve, unless set longer.</summary>
    public float Length { get; set; }

    public int CurveCount => _curves.Count;

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add((path, property, curve));
        Length = MathF.Max(Length, curve.Duration);
        return this;
    }

    /// <summary>The time inside the clip that <paramref name="time"/> (seconds since it started) stands for.</summary>
    public float WrapTime(float time, WrapMode mode)
    {
        if (Length <= 0f) return 0f;
        switch (mode == WrapMode.Default ? WrapMode : mode)
        {
            case WrapMode.Loop:
                float t = time % Length;
                return t < 0f ? t + Length : t;
            case WrapMode.PingPong:
                float p = time % (2f * Length);
                if (p < 0f) p += 2f * Length;
                return p <= Length ? p : 2f * Length - p;
            default:
                return Math.Clamp(time, 0f, Length);
        }
    }

    /// <summary>Poses <paramref name="root"/> and its animated children as the clip stands at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var (path, property, curve) in _curves)
        {
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            if (target is null) continue;
            Apply(target, property, curve.Evaluate(time));
        }
    }

    private static void Apply(Transform t, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case AnimatedProperty.EulerX: t.LocalEulerAngles = t.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.EulerY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.EulerZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
        }
    }
}
