namespace Shell.Effects.CameraShake;

/// <summary>Smooth two-dimensional gradient noise in [0, 1], the same for the same point on every run.</summary>
public static class ShakeNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int xw = xi & 255, yw = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xw] + yw], ab = Perm[Perm[xw] + yw + 1];
        int ba = Perm[Perm[xw + 1] + yw], bb = Perm[Perm[xw + 1] + yw + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Gradients of unit length keep the raw value within ±√½; map it onto [0, 1].
        return Math.Clamp(Lerp(x1, x2, v) * 0.7071f + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    } * ((hash & 7) < 4 ? 0.70710678f : 1f);

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle (seeded), repeated once so that lookups need no wrapping.
        var p = new byte[512];
        var order = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var rng = new Random(1234567);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }
}
