/*
 * Culls boxes against a view-projection matrix: FromViewProjection extracts six inward-facing
 * planes, and Intersects rejects a box once it lies wholly outside one of them. A box near a
 * frustum corner can pass although it is outside.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection matrix (engine clip space, z in 0..w), for culling boxes.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // With row vectors each clip coordinate is a dot product with a column, so x >= -w becomes
        // c4 + c1 >= 0; near is c3 alone because z starts at 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _left = c4 + c1, _right = c4 - c1, _bottom = c4 + c2, _top = c4 - c2, _near = c3, _far = c4 - c3 };
    }

    /// <summary>The planes (left, right, bottom, top, near, far) with unit normals pointing inwards.</summary>
    public readonly Plane[] ToPlanes() =>
        new[] { ToPlane(_left), ToPlane(_right), ToPlane(_bottom), ToPlane(_top), ToPlane(_near), ToPlane(_far) };

    private static Plane ToPlane(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 0f ? new Plane(n / len, v.W / len) : new Plane(Vector3.UnitY, 0f);
    }

    public readonly bool Intersects(Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(Vector4 plane, Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's reach along n. It scales with n just as W does, so the sign is right without
        // normalising.
        float radius = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + plane.W + radius >= 0f;
    }
}
