using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something the event system ray casts pointers against: the graphics of a canvas, or 3D
/// colliders seen by a camera (a physics ray caster from the rendering layer plugs in here).
/// </summary>
public interface IRaycastModule
{
    /// <summary>Adds the hits under the pointer, in any order.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>Modules with a higher priority are in front of all modules with a lower one.</summary>
    int SortOrderPriority { get; }

    /// <summary>Whether the module takes part now (enabled and on an active object).</summary>
    bool IsActive { get; }
}

/// <summary>One hit of a pointer ray cast.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public IRaycastModule? Module;
    /// <summary>Distance from the eye (0 for screen overlays).</summary>
    public float Distance;
    public int SortingOrder;
    /// <summary>Drawing position inside its canvas: higher is drawn later, on top.</summary>
    public int Depth;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    /// <summary>Order of the hit among all hits of one query (0 is the topmost).</summary>
    public int Index;

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public override readonly string ToString() => $"{GameObject?.Name} order={SortingOrder} depth={Depth} distance={Distance}";
}

/// <summary>Keeps the ray cast modules that are enabled.</summary>
public static class RaycasterManager
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<IRaycastModule> Modules = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static void Register(IRaycastModule module)
    {
        if (!S.Modules.Contains(module)) S.Modules.Add(module);
    }

    public static void Unregister(IRaycastModule module) => S.Modules.Remove(module);

    public static IReadOnlyList<IRaycastModule> All => S.Modules;
}
