using System.Numerics;

namespace Engine.Tweening;

/// <summary>Rotation whose end looks from the transform's position (when the tween starts) towards a point.</summary>
internal sealed class LookAtOps : TweenValueOps<Quaternion>
{
    private readonly Transform _transform;
    private readonly Vector3 _towards;
    private readonly Vector3 _up;

    public LookAtOps(Transform transform, Vector3 towards, Vector3 up)
    {
        _transform = transform;
        _towards = towards;
        _up = up;
    }

    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => QuaternionOps.Instance.Lerp(a, b, t);
    public override Quaternion Add(Quaternion v, Quaternion d) => QuaternionOps.Instance.Add(v, d);
    public override Quaternion Offset(Quaternion v, Quaternion s, Quaternion e, int k) => QuaternionOps.Instance.Offset(v, s, e, k);

    public override Quaternion AdjustEnd(Quaternion start, Quaternion end)
    {
        var dir = _towards - _transform.Position;
        return dir.LengthSquared() > 1e-12f ? Rotation.LookRotation(dir, _up) : start;
    }
}

/// <summary>start + punch, swinging back and forth with falling amplitude, ending at start.</summary>
internal sealed class PunchOps : TweenValueOps<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchOps(Vector3 punch, int vibrato, float elasticity)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Mathf.Clamp01(elasticity);
    }

    public override Vector3 Lerp(Vector3 start, Vector3 end, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        // The first quarter swing goes out to the full punch; later swings shrink linearly to zero
        // and overshoot to the opposite side in proportion to the elasticity.
        float phase = t * (_vibrato + 0.5f) * MathF.PI;
        float wave = MathF.Sin(phase);
        if (wave < 0f) wave *= _elasticity;
        return start + _punch * (wave * (1f - t));
    }

    public override Vector3 Add(Vector3 v, Vector3 d) => v;
    public override Vector3 Offset(Vector3 v, Vector3 s, Vector3 e, int k) => v;
    public override Vector3 AdjustEnd(Vector3 start, Vector3 end) => start;
}

/// <summary>start + random offsets within strength that fade to zero at the end.</summary>
internal sealed class ShakeOps : TweenValueOps<Vector3>
{
    private readonly Vector3[] _points;

    public ShakeOps(Vector3 strength, int vibrato, int seed)
    {
        int n = Math.Max(1, vibrato);
        var random = new Random(seed);
        _points = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            float fade = 1f - (float)i / n;
            var dir = new Vector3(Signed(random), Signed(random), Signed(random));
            _points[i] = dir * strength * fade;
        }
        _points[0] = Vector3.Zero;
        _points[n] = Vector3.Zero;
    }

    private static float Signed(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    public override Vector3 Lerp(Vector3 start, Vector3 end, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        float x = t * (_points.Length - 1);
        int i = (int)x;
        float f = x - i;
        return start + Vector3.Lerp(_points[i], _points[i + 1], f);
    }

    public override Vector3 Add(Vector3 v, Vector3 d) => v;
    public override Vector3 Offset(Vector3 v, Vector3 s, Vector3 e, int k) => v;
    public override Vector3 AdjustEnd(Vector3 start, Vector3 end) => start;
}
