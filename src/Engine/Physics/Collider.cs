using System.Numerics;

namespace Engine;

/// <summary>
/// A shape rays can hit, placed by its object's transform (position, rotation and scale).
/// Only colliders that are enabled on active objects are found by <see cref="Physics"/>. A ray
/// that starts inside a shape does not hit it.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Trigger shapes are hit only when <see cref="Physics.QueriesHitTriggers"/> is on.</summary>
    public bool IsTrigger;

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts against this collider alone (ignoring layers, but not its enabled state).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero || maxDistance < 0f) return false;
        if (!RaycastShape(ray, out hit) || hit.Distance > maxDistance) { hit = default; return false; }
        hit.Collider = this;
        return true;
    }

    /// <summary>Intersects the shape; fills point, normal and distance.</summary>
    protected abstract bool RaycastShape(Ray ray, out RaycastHit hit);

    protected override void OnEnable()
    {
        ColliderRegistry.Add(this);
        ColliderMouseEvents.EnsureInstalled();
    }
    protected override void OnDisable() => ColliderRegistry.Remove(this);
}

internal static class ColliderRegistry
{
    internal static List<Collider> All { get => S.All; }
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Collider> All = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;
    public static void Add(Collider c) { if (!All.Contains(c)) All.Add(c); }
    public static void Remove(Collider c) => All.Remove(c);
}
