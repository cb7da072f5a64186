using Engine;
using Shell.WorldMap;
using System.Numerics;
using Engine.Rendering;

namespace SampleMap;

/// <summary>Meshes, textures and materials of the world-map page, made in code.</summary>
internal static class MapArt
{
    public static readonly Color RouteColor = new(0.3f, 0.95f, 1f, 0.85f);

    public static readonly Color[] OwnerColors =
    {
        Color.Clear,
        new(1f, 0.32f, 0.32f, 1f), new(0.35f, 0.65f, 1f, 1f), new(0.35f, 1f, 0.45f, 1f), new(1f, 0.85f, 0.25f, 1f),
        new(0.85f, 0.4f, 1f, 1f), new(1f, 0.55f, 0.15f, 1f), new(0.2f, 1f, 0.9f, 1f), new(1f, 0.45f, 0.75f, 1f),
    };

    /// <summary>A flat quad on the ground plane, size 1, centred, uv 0..1.</summary>
    public static Mesh GroundQuad()
    {
        var m = new Mesh("ground quad")
        {
            Vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>A chevron pointing along +z (the way a transform looking along the route faces).</summary>
    public static Mesh Arrow()
    {
        var m = new Mesh("fleet arrow")
        {
            Vertices = new[] { new Vector3(0, 0, 0.22f), new Vector3(-0.16f, 0, -0.12f), new Vector3(0, 0, -0.02f), new Vector3(0.16f, 0, -0.12f) },
            Colors32 = new[] { new Color32(255, 255, 255, 255), new Color32(120, 240, 255, 255), new Color32(200, 250, 255, 255), new Color32(120, 240, 255, 255) },
        };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>A route strip from the origin to end (on the ground), width w, fading at both ends.</summary>
    public static Mesh Route(Vector3 end, float width)
    {
        var dir = end.LengthSquared() > 1e-8f ? Vector3.Normalize(end) : Vector3.UnitZ;
        var side = new Vector3(dir.Z, 0, -dir.X) * (width * 0.5f);
        var edge = new Color32(255, 255, 255, 130);
        var mid = new Color32(255, 255, 255, 255);
        var m = new Mesh("fleet route")
        {
            Vertices = new[] { -side, side, end * 0.5f - side, end * 0.5f + side, end - side, end + side },
            Colors32 = new[] { edge, edge, mid, mid, edge, edge },
        };
        m.Triangles = new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 };
        return m;
    }

    /// <summary>
    /// The space texture: red a soft nebula, green a patchy mask, blue sparse stars (the three
    /// layers the scrolling space shader mixes). Tiles seamlessly.
    /// </summary>
    public static Texture2D SpaceTexture(int size = 256)
    {
        var tex = new Texture2D(size, size, "space layers") { WrapMode = TextureWrapMode.Repeat };
        var rng = new Random(7);
        var stars = new byte[size * size];
        for (int i = 0; i < size * size / 90; i++) stars[rng.Next(size * size)] = (byte)rng.Next(140, 256);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x / (float)size * MathF.PI * 2f, v = y / (float)size * MathF.PI * 2f;
            float nebula = 0.5f + 0.25f * MathF.Sin(u * 2f + MathF.Sin(v * 3f)) + 0.25f * MathF.Sin(v * 2f + MathF.Cos(u * 1f));
            float mask = 0.5f + 0.5f * MathF.Sin(u * 3f) * MathF.Cos(v * 2f);
            tex.SetPixel(x, y, new Color32((byte)(Math.Clamp(nebula, 0f, 1f) * 255 * 0.8f), (byte)(mask * 255), stars[y * size + x], 255));
        }
        tex.Apply();
        return tex;
    }

    public static Material Unlit(Color color, int queue = 3000) =>
        new(Shader.Find("Unlit/Color")) { Color = color, RenderQueue = queue };
}
