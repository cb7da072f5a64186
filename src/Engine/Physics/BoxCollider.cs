/*
 * Tests a ray against a box that may be moved, turned and scaled. RaycastShape carries the ray
 * into local space, where the box is axis-aligned, narrows one entry-to-exit interval over the
 * three axes, and takes the entry point back to world space. Collider.Raycast checks the enabled
 * state beforehand and applies the maximum distance afterwards.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);

    protected override bool RaycastShape(Ray ray, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        // The ray keeps its parameter under the affine map, so local t is the world distance.
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            float sign = -1f;
            // With centre 0, size 1, oa 5 and da -1 the distances are 5.5 and 4.5; swapping them
            // makes the max face the entry, at 4.5 with normal +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f) return false; // starts inside, or box behind the origin

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        // The transposed inverse keeps the normal perpendicular to its face under uneven scale,
        // but changes its length, hence the Normalize below.
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit.Distance = tEnter;
        hit.Point = ray.GetPoint(tEnter);
        hit.Normal = Vector3.Normalize(worldNormal);
        return true;
    }
}
