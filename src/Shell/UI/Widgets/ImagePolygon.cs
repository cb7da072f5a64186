using System.Numerics;
using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>
/// A regular polygon (filled, or an outline of a thickness) whose corners can each sit at their
/// own share of the radius: a radar chart of stats, for example.
/// </summary>
public class ImagePolygon : BaseImage, IRectTransformDimensionsChangeHandler
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Vector2 _uv0 = new(0, 0), _uv1 = new(0, 1), _uv2 = new(1, 1), _uv3 = new(1, 0);
    #pragma warning restore IDE1006

    public bool Fill = true;
    public float Thickness = 5f;
    public int Sides = 6;
    /// <summary>Degrees.</summary>
    public float Rotation = 30f;
    /// <summary>Share of the radius per corner; one more entry than sides, the last repeating the first.</summary>
    public float[] VerticesDistances = Array.Empty<float>();
    private float _size;

    public ImagePolygon() => eventAlphaThreshold = 1f;

    protected override void Awake()
    {
        base.Awake();
        UpdateSize();
    }

    public void OnRectTransformDimensionsChange()
    {
        UpdateSize();
        SetVerticesDirty();
    }

    private void UpdateSize()
    {
        var r = RectTransform.Rect;
        _size = MathF.Min(r.Width, r.Height);
    }

    /// <summary>Sets the sides and distances, and the rotation when it lies in [0, 360].</summary>
    public void DrawPolygon(int sides, float[] verticesDistances, float rotation)
    {
        Sides = sides;
        VerticesDistances = verticesDistances ?? Array.Empty<float>();
        if (rotation >= 0 && rotation <= 360) Rotation = rotation;
        SetVerticesDirty();
    }

    /// <summary>Pads or cuts the distances to sides + 1 entries (1 where missing), the last repeating the first.</summary>
    public static float[] NormaliseDistances(float[] distances, int sides)
    {
        if (distances.Length == sides + 1 && sides > 0 && distances[sides] == distances[0]) return distances;
        var d = new float[sides + 1];
        for (int i = 0; i < sides; i++) d[i] = i < distances.Length ? distances[i] : 1f;
        d[sides] = sides > 0 ? d[0] : 1f;
        return d;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Sides < 3) return;
        UpdateSize();
        VerticesDistances = NormaliseDistances(VerticesDistances, Sides);
        var color = Color.ToColor32();
        float degrees = 360f / Sides;
        float thickness = Math.Clamp(Thickness, 0f, _size / 2f);
        Vector2 prevOuter = Vector2.Zero, prevInner = Vector2.Zero;
        for (int i = 0; i <= Sides; i++)
        {
            float rad = (degrees * i + Rotation) * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            float r = -RectTransform.Pivot.X * _size * VerticesDistances[i];
            var outer = new Vector2(r * cos, r * sin);
            var inner = Fill ? Vector2.Zero : new Vector2((r + thickness) * cos, (r + thickness) * sin);
            int start = vh.CurrentVertCount;
            vh.AddVert(new Vector3(prevOuter, 0), color, _uv0);
            vh.AddVert(new Vector3(outer, 0), color, _uv1);
            vh.AddVert(new Vector3(inner, 0), color, _uv2);
            vh.AddVert(new Vector3(prevInner, 0), color, _uv3);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
            prevOuter = outer;
            prevInner = inner;
        }
    }
}
