using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a value type is interpolated, offset (relative and incremental tweens) and snapped.</summary>
public abstract class TweenValueOps<T>
{
    public abstract T Lerp(T from, T to, float t);
    /// <summary>value + delta (relative end values).</summary>
    public abstract T Add(T value, T delta);
    /// <summary>value shifted by loops times the change from start to end (incremental loops).</summary>
    public abstract T Offset(T value, T start, T end, int loops);
    /// <summary>Rounds to whole numbers where that makes sense.</summary>
    public virtual T Snap(T value) => value;
    /// <summary>Adjusts an absolute end value once the start value is known.</summary>
    public virtual T AdjustEnd(T start, T end) => end;
    /// <summary>True when a computed value only replaces part of the current one (see <see cref="Merge"/>).</summary>
    public virtual bool MergesWithCurrent => false;
    /// <summary>Combines the value read now with the computed one.</summary>
    public virtual T Merge(T current, T computed) => computed;

    /// <summary>Rounds halves away from zero (2.5 -> 3, -2.5 -> -3).</summary>
    protected static float Round(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
}

internal sealed class FloatOps : TweenValueOps<float>
{
    public static readonly FloatOps Instance = new();
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float v, float d) => v + d;
    public override float Offset(float v, float s, float e, int k) => v + (e - s) * k;
    public override float Snap(float v) => Round(v);
}

internal sealed class IntOps : TweenValueOps<int>
{
    public static readonly IntOps Instance = new();
    public override int Lerp(int a, int b, float t) => (int)Round(a + (b - a) * t);
    public override int Add(int v, int d) => v + d;
    public override int Offset(int v, int s, int e, int k) => v + (e - s) * k;
}

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 v, Vector2 d) => v + d;
    public override Vector2 Offset(Vector2 v, Vector2 s, Vector2 e, int k) => v + (e - s) * k;
    public override Vector2 Snap(Vector2 v) => new(Round(v.X), Round(v.Y));
}

internal class Vector3Ops : TweenValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 v, Vector3 d) => v + d;
    public override Vector3 Offset(Vector3 v, Vector3 s, Vector3 e, int k) => v + (e - s) * k;
    public override Vector3 Snap(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
}

/// <summary>Euler angles that take the shorter way round on every axis.</summary>
internal sealed class ShortestEulerOps : Vector3Ops
{
    public static new readonly ShortestEulerOps Instance = new();

    public override Vector3 AdjustEnd(Vector3 start, Vector3 end) =>
        new(start.X + Mathf.DeltaAngle(start.X, end.X), start.Y + Mathf.DeltaAngle(start.Y, end.Y), start.Z + Mathf.DeltaAngle(start.Z, end.Z));
}

internal sealed class Vector4Ops : TweenValueOps<Vector4>
{
    public static readonly Vector4Ops Instance = new();
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public override Vector4 Add(Vector4 v, Vector4 d) => v + d;
    public override Vector4 Offset(Vector4 v, Vector4 s, Vector4 e, int k) => v + (e - s) * k;
    public override Vector4 Snap(Vector4 v) => new(Round(v.X), Round(v.Y), Round(v.Z), Round(v.W));
}

internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    public static readonly QuaternionOps Instance = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>The delta is applied after the value (a turn added to the current one).</summary>
    public override Quaternion Add(Quaternion v, Quaternion d) => Quaternion.Normalize(Quaternion.Concatenate(v, d));
    public override Quaternion Offset(Quaternion v, Quaternion s, Quaternion e, int k)
    {
        var step = Quaternion.Concatenate(Quaternion.Inverse(s), e);
        for (int i = 0; i < k; i++) v = Quaternion.Concatenate(v, step);
        return Quaternion.Normalize(v);
    }
}

internal sealed class ColorOps : TweenValueOps<Color>
{
    public static readonly ColorOps Instance = new();
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color v, Color d) => v + d;
    public override Color Offset(Color v, Color s, Color e, int k) =>
        new(v.R + (e.R - s.R) * k, v.G + (e.G - s.G) * k, v.B + (e.B - s.B) * k, v.A + (e.A - s.A) * k);
}

/// <summary>Only the alpha of a colour moves; the other channels keep their current values.</summary>
internal sealed class AlphaOps : TweenValueOps<Color>
{
    public static readonly AlphaOps Instance = new();
    public override Color Lerp(Color a, Color b, float t) => new(a.R, a.G, a.B, a.A + (b.A - a.A) * t);
    public override Color Add(Color v, Color d) => new(v.R, v.G, v.B, v.A + d.A);
    public override Color Offset(Color v, Color s, Color e, int k) => new(v.R, v.G, v.B, v.A + (e.A - s.A) * k);
    public override Color AdjustEnd(Color start, Color end) => new(start.R, start.G, start.B, end.A);
    public override bool MergesWithCurrent => true;
    public override Color Merge(Color current, Color computed) => new(current.R, current.G, current.B, computed.A);
}

/// <summary>
/// Typewriter: reveals the end text character by character (rich-text tags kept whole). The
/// start text shows only at time 0. One instance per tween: it caches the last revealed text.
/// </summary>
internal sealed class TypewriterOps : TweenValueOps<string>
{
    private string? _full;
    private int _visible;
    private int _shownCount = -1;
    private string _shown = "";
    private readonly bool _richText;

    public TypewriterOps(bool richText) => _richText = richText;

    public override string Lerp(string from, string to, float t)
    {
        to ??= "";
        if (t <= 0f) return from ?? "";
        if (!ReferenceEquals(to, _full))
        {
            _full = to;
            _visible = _richText ? RichTextTypewriter.VisibleLength(to) : to.Length;
            _shownCount = -1;
        }
        int count = t >= 1f ? _visible : (int)Round(_visible * t);
        if (count < 0) count = 0;
        if (count > _visible) count = _visible;
        if (count != _shownCount)
        {
            _shownCount = count;
            _shown = _richText ? RichTextTypewriter.Reveal(to, count) : to.Substring(0, count);
        }
        return _shown;
    }

    public override string Add(string value, string delta) => (value ?? "") + delta;
    public override string Offset(string value, string start, string end, int loops) => value;
}
