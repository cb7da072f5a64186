using System.Numerics;

namespace Engine;

/// <summary>Where a ray hit a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    /// <summary>World-space point of impact.</summary>
    public Vector3 Point;
    /// <summary>World-space unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
}
