using System.Numerics;

namespace Engine.Rendering;

/// <summary>A curve through (time, value) keys, linear between them and constant outside.</summary>
[Serializable]
public sealed class ParticleCurve
{
    private (float Time, float Value)[] _keys;

    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, 0f) } : keys.OrderBy(k => k.Time).ToArray();
    }

    private ParticleCurve() : this((0f, 0f)) { }

    /// <summary>Rises linearly from 0 at time 0 to 1 at time 1.</summary>
    public static ParticleCurve Linear01() => new((0f, 0f), (1f, 1f));

    public static ParticleCurve Constant(float value) => new((0f, value));

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            return span > 0f ? Mathf.LerpUnclamped(k[i - 1].Value, k[i].Value, (t - k[i - 1].Time) / span) : k[i].Value;
        }
        return k[^1].Value;
    }
}

/// <summary>
/// Animates particle texture coordinates over a grid of TilesX x TilesY frames (frame 0 at the
/// top left, then along the row). The frame of a particle is the frame-over-time curve (0..1 of
/// all frames) at its normalised age, repeated <see cref="Cycles"/> times over its life.
/// </summary>
[Serializable]
public sealed class ParticleTextureSheet
{
    public bool Enabled;
    public int TilesX = 1;
    public int TilesY = 1;
    public ParticleCurve FrameOverTime = ParticleCurve.Linear01();
    public float Cycles = 1f;

    public int FrameCount => Math.Max(1, TilesX) * Math.Max(1, TilesY);

    /// <summary>Size of one frame in texture coordinates.</summary>
    public Vector2 FrameSize => new(1f / Math.Max(1, TilesX), 1f / Math.Max(1, TilesY));

    public int FrameAt(float normalizedAge)
    {
        float t = Cycles <= 0f ? normalizedAge : normalizedAge * Cycles % 1f;
        if (Cycles > 0f && normalizedAge >= 1f) t = 1f;
        int frame = (int)MathF.Floor(FrameOverTime.Evaluate(t) * FrameCount);
        return Math.Clamp(frame, 0, FrameCount - 1);
    }

    public int FrameOf(in Particle p) => FrameAt(p.NormalizedAge);

    /// <summary>Texture-coordinate rectangle (min, max) of a frame; rows count from the top of the texture.</summary>
    public (Vector2 Min, Vector2 Max) FrameUv(int frame)
    {
        int tx = Math.Max(1, TilesX);
        var size = FrameSize;
        int col = frame % tx, row = frame / tx;
        var min = new Vector2(col * size.X, 1f - (row + 1) * size.Y);
        return (min, min + size);
    }
}
