using System.Numerics;

namespace Engine;

/// <summary>A flat shape in the object's local XY plane, used for point tests (hit areas).</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Local offset of the shape.</summary>
    public Vector2 Offset;

    /// <summary>Whether a world point, projected along the object's local Z, lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>Point test in shape space (local, offset removed).</summary>
    public abstract bool ContainsLocal(Vector2 point);
}

/// <summary>A polygon given by its corner points in local space (one closed path, even-odd filled).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f),
    };

    /// <summary>Copies of the corners; assigning replaces them.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => _points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone();
    }

    public int PointCount => _points.Length;

    public override bool ContainsLocal(Vector2 p) => ContainsEvenOdd(_points, p);

    /// <summary>Even-odd crossing test of a closed polygon.</summary>
    public static bool ContainsEvenOdd(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        int n = polygon.Count;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
