using System.Numerics;
using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>
/// A hit area shaped by a polygon: it draws nothing, and a click counts only inside the polygon
/// (even-odd rule), in the object's local space. The points stand for the 2D polygon collider
/// of the scene data (the engine has no 2D physics).
/// </summary>
public class UIPolygon : Image
{
    public Vector2[] Points = Array.Empty<Vector2>();

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var canvas = Canvas;
        Vector2 local;
        if (canvas?.EventCamera is not null) RectTransform.ScreenPointToLocalPoint(screenPoint, out local);
        else
        {
            var p = Transform.Position;
            local = screenPoint - new Vector2(p.X, p.Y);
        }
        return Contains(Points, local);
    }

    /// <summary>Even-odd crossing test.</summary>
    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
