using System.Numerics;
using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// The blur shader's three passes done on the CPU, for hosts without a GPU (headless runs):
/// pass 0 down-samples with four diagonal bilinear taps, passes 1 and 2 blur horizontally and
/// vertically with nine taps of the same weights and tap spacing as the shader. It works on the
/// down-sampled image, so it costs a fraction of a full-size blur.
/// </summary>
public static class GaussianBlurCpu
{
    /// <summary>Weights of the centre tap and of the four taps on each side.</summary>
    public static readonly float[] Weights = { 0.227027f, 0.1945946f, 0.1216216f, 0.054054f, 0.016216f };

    /// <summary>Pass 0: a texture of the source size shifted right by downSample bits.</summary>
    public static Texture2D DownSample(Texture2D source, int downSample, float spread)
    {
        int w = Math.Max(1, source.Width >> downSample), h = Math.Max(1, source.Height >> downSample);
        var dest = new Texture2D(w, h, "BlurDownSample");
        var o = new Vector2(1f / source.Width, 1f / source.Height) * MathF.Max(spread, 0f) * 0.5f;
        var src = source.Pixels;
        var dst = dest.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
            var c = (Sample(src, source.Width, source.Height, uv + o) + Sample(src, source.Width, source.Height, uv - o)
                   + Sample(src, source.Width, source.Height, uv + new Vector2(o.X, -o.Y))
                   + Sample(src, source.Width, source.Height, uv + new Vector2(-o.X, o.Y))) * 0.25f;
            Write(dst, (y * w + x) * 4, c);
        }
        dest.Apply();
        return dest;
    }

    /// <summary>Pass 1 (horizontal) or 2 (vertical) into a new texture of the same size.</summary>
    public static Texture2D Blur(Texture2D source, bool horizontal, float tapSpacing)
    {
        int w = source.Width, h = source.Height;
        var dest = new Texture2D(w, h, "BlurPass");
        var step = (horizontal ? new Vector2(1f / w, 0) : new Vector2(0, 1f / h)) * MathF.Max(tapSpacing, 0f);
        var src = source.Pixels;
        var dst = dest.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
            var c = Sample(src, w, h, uv) * Weights[0];
            for (int i = 1; i < Weights.Length; i++)
                c += (Sample(src, w, h, uv + step * i) + Sample(src, w, h, uv - step * i)) * Weights[i];
            Write(dst, (y * w + x) * 4, c);
        }
        dest.Apply();
        return dest;
    }

    /// <summary>Bilinear sample with clamping at the edges, channels 0..255.</summary>
    private static Vector4 Sample(byte[] px, int w, int h, Vector2 uv)
    {
        float fx = uv.X * w - 0.5f, fy = uv.Y * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Texel(px, w, h, x0, y0);
        var b = Texel(px, w, h, x0 + 1, y0);
        var c = Texel(px, w, h, x0, y0 + 1);
        var d = Texel(px, w, h, x0 + 1, y0 + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, tx), Vector4.Lerp(c, d, tx), ty);
    }

    private static Vector4 Texel(byte[] px, int w, int h, int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        return new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static void Write(byte[] px, int i, Vector4 c)
    {
        px[i] = (byte)Math.Clamp(MathF.Round(c.X), 0, 255);
        px[i + 1] = (byte)Math.Clamp(MathF.Round(c.Y), 0, 255);
        px[i + 2] = (byte)Math.Clamp(MathF.Round(c.Z), 0, 255);
        px[i + 3] = (byte)Math.Clamp(MathF.Round(c.W), 0, 255);
    }
}
