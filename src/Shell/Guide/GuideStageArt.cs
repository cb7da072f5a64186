/*
 * Computes vertex and index arrays for simple shapes and wraps them in meshes, and pairs a colour
 * with a named shader to make materials. SpaceBattleGuidePage sizes the shapes through transform
 * scale, so its layout relies on the unit dimensions used here. Each call returns a new mesh or
 * material; sharing one is up to the caller.
 */
using Engine.Rendering;

namespace Shell.Guide;

/// <summary>Meshes and materials of the battle guide's stage, made in code.</summary>
public static class GuideStageArt
{
    /// <summary>A UV sphere of radius 1.</summary>
    public static Mesh Sphere(int rings = 12, int segments = 20)
    {
        var verts = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs up to and including segments, so the seam column is stored twice and a row has
            // segments + 1 vertices: by default 21 in each of 13 rows, 273 in all.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // Same column in neighbouring rows: with 20 segments, r = 1 and s = 2 give a = 23 and
            // b = 44.
            int a = r * (segments + 1) + s, b = a + segments + 1;
            tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
        }
        // On a unit sphere around the origin each position is also its normal.
        var m = new Mesh("guide sphere") { Vertices = verts.ToArray(), Normals = verts.ToArray() };
        m.Triangles = tris.ToArray();
        return m;
    }

    /// <summary>A flat hexagon on the ground plane with corner radius 1.</summary>
    public static Mesh Hexagon()
    {
        var verts = new Vector3[7];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 3 * i;
            verts[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        var tris = new List<int>();
        // The modulo closes the fan: i = 5 gives 0, 1, 6.
        for (int i = 0; i < 6; i++) tris.AddRange(new[] { 0, 1 + (i + 1) % 6, 1 + i });
        var m = new Mesh("guide hexagon") { Vertices = verts };
        m.Triangles = tris.ToArray();
        return m;
    }

    /// <summary>A chevron pointing along +z.</summary>
    public static Mesh Arrow()
    {
        var m = new Mesh("guide ship")
        {
            Vertices = new[] { new Vector3(0, 0, 1f), new Vector3(-0.7f, 0, -0.6f), new Vector3(0, 0, -0.1f), new Vector3(0.7f, 0, -0.6f) },
        };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    public static Material Unlit(Color color, int queue = 3000) => new(Shader.Find("Unlit/Color")) { Color = color, RenderQueue = queue };

    public static Material Lit(Color color) => new(Shader.Find("Standard")) { Color = color };
}
