using System.Numerics;

namespace Engine;

/// <summary>An infinite plane: the points p with Dot(Normal, p) + Distance = 0; the normal side is positive.</summary>
public struct Plane
{
    private Vector3 _normal;

    /// <summary>Unit normal (assigning normalises it).</summary>
    public Vector3 Normal
    {
        readonly get => _normal;
        set => _normal = value.LengthSquared() > 0f ? Vector3.Normalize(value) : Vector3.Zero;
    }

    public float Distance;

    public Plane(Vector3 normal, Vector3 point)
    {
        _normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        _normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    /// <summary>The plane through three points; clockwise (seen from the normal side) in this left-handed space.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c) : this(Vector3.Cross(b - a, c - a), a) { }

    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(_normal, p) + Distance;

    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - _normal * GetDistanceToPoint(p);

    public readonly Plane Flipped => new() { _normal = -_normal, Distance = -Distance };

    /// <summary>
    /// Where the ray meets the plane: true with the distance along the ray when it hits in front
    /// of the origin; false when parallel (enter 0) or when the plane is behind (enter negative).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, _normal);
        float num = -GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(denom) < 1e-12f) { enter = 0f; return false; }
        enter = num / denom;
        return enter > 0f;
    }

    public override readonly string ToString() => $"(normal:{_normal}, distance:{Distance})";
}

/// <summary>Frustum helpers for culling by camera view.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes of a camera's view (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Engine.Rendering.Camera camera) =>
        CalculateFrustumPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    /// <summary>The six planes of a row-vector view-projection matrix in the engine's clip space (z 0..w).</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 viewProjection) =>
        Engine.Rendering.Frustum.FromViewProjection(viewProjection).ToPlanes();

    /// <summary>True when the box is at least partly on the inner side of every plane.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            float radius = MathF.Abs(n.X) * bounds.Extents.X + MathF.Abs(n.Y) * bounds.Extents.Y + MathF.Abs(n.Z) * bounds.Extents.Z;
            if (p.GetDistanceToPoint(bounds.Center) + radius < 0f) return false;
        }
        return true;
    }
}
