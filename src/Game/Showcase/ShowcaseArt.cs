/*
 * Draws the showcase art in code: Diamond and Disc compute a 48 by 48 sprite pixel by pixel, and
 * Bands builds a striped mesh coloured by its vertices. Nothing is cached, so every call makes a
 * new texture or mesh.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Showcase;

/// <summary>Procedural art of the showcase scenes: inline icons and a striped nebula backdrop.</summary>
internal static class ShowcaseArt
{
    public static readonly Color32 Gem = new(236, 64, 200, 255);
    public static readonly Color32 Fuel = new(64, 220, 120, 255);

    /// <summary>A gem-like diamond icon of one colour.</summary>
    public static Sprite Diamond(Color32 color, string name)
    {
        const int size = 48;
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Horizontal plus vertical distance from the icon's centre, which gives a diamond
            // outline. Adding 0.5 measures from the middle of the pixel and keeps the shape
            // symmetric.
            float d = MathF.Abs(x + 0.5f - size / 2f) + MathF.Abs(y + 0.5f - size / 2f);
            // Works out as 22.5 - d, clamped to 0..1: d = 21 is opaque, d = 22 is half transparent
            // and d = 23 is clear, which softens the edge.
            float a = Mathf.Clamp01(size / 2f - 2 - d + 0.5f);
            // Runs from 0.75 in row 0 to about 0.995 in row 47; it stays below 1, so the byte
            // casts cannot overflow.
            float shade = 0.75f + 0.25f * (y / (float)size);
            tex.SetPixel(x, y, new Color32((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade), (byte)(a * 255)));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A disc icon of one colour.</summary>
    public static Sprite Disc(Color32 color, string name)
    {
        const int size = 48;
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
            // The same soft edge as in Diamond, but on the straight-line distance, which gives a
            // circle of radius 22.
            float a = Mathf.Clamp01(size / 2f - 2 - d + 0.5f);
            tex.SetPixel(x, y, new Color32(color.R, color.G, color.B, (byte)(a * 255)));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Vertical bands of strong colours with hard edges: a blur over them is easy to see.</summary>
    public static Mesh Bands(float width, float height, Color[] colors)
    {
        var mesh = new Mesh("Bands");
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        float w = width / colors.Length;
        for (int i = 0; i < colors.Length; i++)
        {
            float x0 = -width / 2 + i * w, x1 = x0 + w;
            // Index of the band's first corner. Neighbouring bands share no vertices, so their
            // colours do not blend: the second band has s = 4 and uses triangles 4,5,6 and 4,6,7.
            int s = v.Count;
            v.Add(new Vector3(x0, -height / 2, 0)); v.Add(new Vector3(x0, height / 2, 0));
            v.Add(new Vector3(x1, height / 2, 0)); v.Add(new Vector3(x1, -height / 2, 0));
            for (int k = 0; k < 4; k++) c.Add(colors[i]);
            t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }
        mesh.SetVertices(v);
        mesh.SetColors(c);
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
