/*
 * Makes the gallery's art in code, without asset files: white sprites whose shape lies only in
 * their alpha, and a coloured sphere mesh. Both sprites come from the same pixel routine with
 * different radii, are drawn on first use and are then kept in the current host's state. The mesh
 * is not kept: each call to Planet builds a new one, so a caller should hold on to its result.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Gallery;

/// <summary>Procedural art of the gallery page: rounded panels, a soft glow and a planet mesh.</summary>
internal static class GalleryArt
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Sprite? _rounded;
        internal Sprite? _circle;
    }

    /// <summary>
    /// Looked up on each access, so a sprite made under one host is not handed to the next; don't
    /// copy the result into a static field.
    /// </summary>
    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>A white rounded rectangle with 16-pixel corners, for sliced images.</summary>
    public static Sprite RoundedRect => S._rounded ??= MakeRounded(64, 16);

    /// <summary>A white anti-aliased disc.</summary>
    public static Sprite Circle => S._circle ??= MakeRounded(64, 32);

    /// <summary>
    /// The radius may be at most half the size, as Math.Clamp throws when its minimum exceeds its
    /// maximum. At exactly half (64 and 32) the inner rectangle shrinks to a point and the shape is
    /// a disc.
    /// </summary>
    private static Sprite MakeRounded(int size, int radius)
    {
        var tex = new Texture2D(size, size, "gallery-rounded-" + radius);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Finds the point of the inner rectangle nearest to the pixel's centre. Along straight
            // edges only one axis differs; in the corners both do, which rounds them.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius);
            float cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // Alpha falls from 1 to 0 over one pixel around the radius. With radius 16, d = 15.5
            // gives 1, d = 16 gives 0.5 and d = 16.5 gives 0.
            float a = Mathf.Clamp01(radius - d + 0.5f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        tex.Apply();
        float b = radius;
        // The border equals the radius, so slicing keeps the corners whole and stretches only what
        // lies between them.
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }

    /// <summary>An icosphere with per-vertex colours banded like a gas giant.</summary>
    public static Mesh Planet(int subdivisions = 3)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // The golden ratio places the twelve corners of an icosahedron, which are then scaled to
        // length 1.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        foreach (var v in new[]
                 {
                     new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
                     new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
                     new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
                 })
            verts.Add(Vector3.Normalize(v));
        // Twenty triangles as index triples into the corners above, so the order of that list
        // matters.
        int[] faces =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        tris.AddRange(faces);
        // Each pass turns one triangle into four: three passes make 20 × 64 = 1280. Zero passes
        // leave the plain icosahedron.
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // The smaller index goes first so that both triangles sharing an edge find the
                // same midpoint; otherwise vertices would be duplicated.
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                return cache[key] = verts.Count - 1;
            }
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like their parent, which
                // the single flip below relies on.
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            tris = next;
        }
        // The faces above wind for a right-handed view; flip them for the engine's left-handed space.
        for (int i = 0; i < tris.Count; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        // The sine is mapped to 0 to 1 and depends mainly on height, which gives the bands; the
        // small x term makes them wavy.
        var colors = verts.Select(v =>
        {
            float band = 0.5f + 0.5f * MathF.Sin(v.Y * 9f + MathF.Sin(v.X * 3f) * 0.8f);
            var deep = new Color(0.18f, 0.32f, 0.62f);
            var pale = new Color(0.55f, 0.78f, 0.95f);
            return Color.Lerp(deep, pale, band);
        }).ToArray();
        var mesh = new Mesh("planet") { Vertices = verts.ToArray(), Colors = colors, Triangles = tris.ToArray() };
        // On a unit sphere around the origin, each position is also its outward normal.
        mesh.Normals = verts.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
