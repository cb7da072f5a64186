using Engine.Rendering;
using System.Numerics;

namespace Shell.Effects;

/// <summary>
/// The built-in edge and corner pieces and the glow material of hex-grid outlines, registered as
/// resources under the paths <see cref="EffectHexGridEdge"/> loads them from. Both pieces are made
/// for a cell of outer radius 1 (the outline scales them by 0.5): the edge piece is a band along
/// the cell's upper-left side (corners at 120° and 180°) that is bright at the side and fades
/// towards the centre; the corner piece is a small cap on the side's 120° corner that closes the
/// seam where two outline bands meet at an angle.
/// </summary>
public static class HexGridPieces
{
    private static readonly Vector3 CornerA = new(-0.5f, 0f, 0.8660254f);
    private static readonly Vector3 CornerB = new(-1f, 0f, 0f);

    /// <summary>Fraction of the radius where the bright line ends and where the glow has faded out.</summary>
    private const float LineInner = 0.86f, GlowInner = 0.62f;

    /// <summary>Registers the pieces and the material (an existing registration of the same path is replaced).</summary>
    public static void Register()
    {
        Engine.Resources.Register(EffectHexGridEdge.DefaultBorderMeshPath, () => BuildEdgeMesh());
        Engine.Resources.Register(EffectHexGridEdge.DefaultCornerMeshPath, () => BuildCornerMesh());
        Engine.Resources.Register(EffectHexGridEdge.DefaultMatGridFadePath, () => BuildMaterial());
    }

    /// <summary>The edge band: six vertices (side, end of the line, end of the glow; two corners each), four triangles.</summary>
    public static Mesh BuildEdgeMesh()
    {
        var bright = new Color32(255, 255, 255, 255);
        var glow = new Color32(255, 255, 255, 190);
        var clear = new Color32(255, 255, 255, 0);
        var mesh = new Mesh("mesh_grid_border");
        mesh.Vertices = new[] { CornerA, CornerB, CornerA * LineInner, CornerB * LineInner, CornerA * GlowInner, CornerB * GlowInner };
        mesh.Colors32 = new[] { bright, bright, glow, glow, clear, clear };
        mesh.Uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0.7f), new Vector2(1, 0.7f), new Vector2(0, 0), new Vector2(1, 0) };
        mesh.Triangles = new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 };
        return mesh;
    }

    /// <summary>A hexagonal cap of radius 0.08 around the 120° corner, bright in the middle.</summary>
    public static Mesh BuildCornerMesh()
    {
        const float r = 0.08f;
        var verts = new Vector3[7];
        var colors = new Color32[7];
        var tris = new int[18];
        verts[0] = CornerA;
        colors[0] = new Color32(255, 255, 255, 255);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            verts[i + 1] = CornerA + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            colors[i + 1] = new Color32(255, 255, 255, 120);
            tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i == 5 ? 1 : i + 2;
        }
        var mesh = new Mesh("mesh_grid_corner") { Vertices = verts, Colors32 = colors, Uv = new Vector2[7] };
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>The fading glow: vertex colour times the material colour (cyan by default), drawn transparent over the map.</summary>
    public static Material BuildMaterial() => BuildMaterial(new Color(0.45f, 0.85f, 1f, 1f));

    /// <summary>The glow in another colour (white keeps the pieces' own vertex colours, as territory borders need).</summary>
    public static Material BuildMaterial(Color color) =>
        new(Shader.Find("Unlit/Transparent")) { Name = "mat_grid_fade", Color = color, RenderQueue = 3000 };
}
