using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Orders a canvas's graphics for drawing so that graphics sharing material, texture and clip
/// end up next to each other and a backend can draw them in one batch, without changing what
/// is seen: a graphic only moves past graphics it does not overlap.
/// </summary>
/// <remarks>
/// Each graphic gets a level: one above every earlier overlapping graphic of another batch key,
/// equal to earlier overlapping graphics of its own key. Sorting by level, then by key, then by
/// hierarchy order keeps every overlapping pair in hierarchy order (two graphics on one level
/// with different keys never overlap). The order is recomputed only when a graphic, its mesh,
/// its placement or its key changed.
/// </remarks>
internal static class CanvasBatchOrder
{
    private static readonly List<Rect> Bounds = new();
    private static readonly List<int> Levels = new();
    private static readonly List<int> KeyOf = new();
    private static readonly List<int> KeyRanks = new();
    private static readonly List<int> Order = new();
    private static readonly List<(Material Material, Texture Texture, Rect? Clip, int First)> Keys = new();
    private static readonly Comparison<int> ByLevelKeyHierarchy = (a, b) =>
    {
        int c = Levels[a].CompareTo(Levels[b]);
        if (c != 0) return c;
        c = KeyRanks[a].CompareTo(KeyRanks[b]);
        return c != 0 ? c : a.CompareTo(b);
    };

    /// <summary>How far back overlaps are tested; everything older counts as overlapping (keeps huge canvases linear).</summary>
    internal const int OverlapWindow = 512;

    private static readonly List<Graphic> Drawn = new();

    public static void Build(Canvas canvas)
    {
        Drawn.Clear();
        var all = canvas.DrawList;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.Culled && g.InheritedAlpha > 0f && !g.IsDestroyed && g.Mesh.Indices.Count > 0) Drawn.Add(g);
        }
        int signature = Signature(Drawn);
        if (signature == canvas.RenderSignature && canvas.RenderList.Count == Drawn.Count) return;
        canvas.RenderSignature = signature;

        Bounds.Clear(); Levels.Clear(); KeyOf.Clear(); KeyRanks.Clear(); Order.Clear(); Keys.Clear();
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        int floor = 0;
        for (int i = 0; i < Drawn.Count; i++)
        {
            var g = Drawn[i];
            int key = KeyIndex(g, i);
            var bounds = CanvasBounds(g, toCanvas);
            int first = Math.Max(0, i - OverlapWindow);
            if (first > 0) floor = Math.Max(floor, Levels[first - 1] + 1);
            int level = floor;
            for (int j = first; j < i; j++)
            {
                if (!bounds.Overlaps(Bounds[j])) continue;
                int need = Levels[j] + (KeyOf[j] == key ? 0 : 1);
                if (need > level) level = need;
            }
            Bounds.Add(bounds);
            Levels.Add(level);
            KeyOf.Add(key);
            KeyRanks.Add(Keys[key].First);
            Order.Add(i);
        }
        Order.Sort(ByLevelKeyHierarchy);
        canvas.RenderList.Clear();
        for (int i = 0; i < Order.Count; i++) canvas.RenderList.Add(Drawn[Order[i]]);
    }

    /// <summary>Index of the graphic's batch key among the distinct keys seen so far (usually a handful).</summary>
    private static int KeyIndex(Graphic g, int position)
    {
        var material = g.MaterialForRendering;
        var texture = g.MainTexture;
        var clip = g.ClipRect;
        for (int k = 0; k < Keys.Count; k++)
        {
            var key = Keys[k];
            if (ReferenceEquals(key.Material, material) && ReferenceEquals(key.Texture, texture) && Nullable.Equals(key.Clip, clip)) return k;
        }
        Keys.Add((material, texture, clip, position));
        return Keys.Count - 1;
    }

    private static Rect CanvasBounds(Graphic g, in Matrix4x4 toCanvas)
    {
        var m = g.Transform.LocalToWorldMatrix * toCanvas;
        var min = g.MeshMin; var max = g.MeshMax;
        Span<Vector3> c = stackalloc Vector3[] { new(min.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], m);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        // Touching edges count as overlap so that adjoining graphics keep their order.
        return Rect.MinMax(x0 - 0.01f, y0 - 0.01f, x1 + 0.01f, y1 + 0.01f);
    }

    private static int Signature(List<Graphic> list)
    {
        var h = new HashCode();
        h.Add(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            h.Add(g.InstanceId);
            h.Add(g.Mesh.Version);
            h.Add(g.Transform.Version);
            h.Add(g.MainTexture.InstanceId);
            h.Add(g.MaterialForRendering.InstanceId);
            h.Add(g.ClipRect);
        }
        return h.ToHashCode();
    }
}
