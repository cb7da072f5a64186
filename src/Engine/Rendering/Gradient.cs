/*
 * Evaluates a colour over 0..1 from two independent key arrays, one for colour and one for alpha.
 * Evaluate clamps the time, scans each array for the first key at or after it, and combines the
 * two results. Those scans rely on SetKeys, which keeps both arrays non-empty and ascending in
 * time.
 */
namespace Engine.Rendering;

public struct GradientColorKey
{
    public Color Color;
    public float Time;
    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;
    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

public enum GradientMode { Blend, Fixed }

/// <summary>Colour over 0..1: colour keys and alpha keys, blended linearly (or stepped in <see cref="GradientMode.Fixed"/>).</summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode Mode = GradientMode.Blend;

    /// <summary>
    /// The getters return copies, so editing a returned array changes nothing until it is assigned
    /// back.
    /// </summary>
    public GradientColorKey[] ColorKeys { get => (GradientColorKey[])_colorKeys.Clone(); set => SetKeys(value, _alphaKeys); }
    public GradientAlphaKey[] AlphaKeys { get => (GradientAlphaKey[])_alphaKeys.Clone(); set => SetKeys(_colorKeys, value); }

    /// <summary>A gradient from one colour (alpha included) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
                  new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });
        return g;
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        if (colorKeys is null || colorKeys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        if (alphaKeys is null || alphaKeys.Length == 0) throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphaKeys));
        // The stable sort keeps keys of equal time in the order given, and ToArray detaches them
        // from the caller's array. Times are not clamped to 0..1.
        _colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        _alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        var c = EvaluateColor(t);
        // Replaces the alpha that came from the colour keys, which therefore has no effect.
        c.A = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            // With two keys at 0.5, t = 0.5 stops at the first, while larger values blend onward
            // from the second, giving a hard step.
            if (t > keys[i].Time) continue;
            // Fixed takes the key that ends the segment: with keys at 0, 0.5 and 1, t = 0.3 gives
            // the one at 0.5.
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            float span = keys[i].Time - keys[i - 1].Time;
            return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, span > 0f ? (t - keys[i - 1].Time) / span : 1f);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            float span = keys[i].Time - keys[i - 1].Time;
            // For keys at 0.2 and 0.6, t = 0.3 gives a weight of 0.1 / 0.4 = 0.25.
            return Mathf.LerpUnclamped(keys[i - 1].Alpha, keys[i].Alpha, span > 0f ? (t - keys[i - 1].Time) / span : 1f);
        }
        return keys[^1].Alpha;
    }
}
