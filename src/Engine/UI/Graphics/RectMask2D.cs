namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle (a scissor rectangle; nested masks intersect).
/// Clipped parts cannot be hit by pointer ray casts either.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The next mask above this one, as found by the last canvas update.</summary>
    internal RectMask2D? ParentMask;

    /// <summary>The mask's rectangle in canvas world units (screen pixels for overlay canvases).</summary>
    public Rect CanvasRect => CanvasUpdateSystem.WorldRect(RectTransform);

    /// <summary>Whether a world point lies inside this mask's rectangle (tested in the mask's own plane).</summary>
    public bool Contains(System.Numerics.Vector3 worldPoint)
    {
        var rt = RectTransform;
        var local = rt.InverseTransformPoint(worldPoint);
        var r = rt.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Whether a world point is inside every enabled mask above (and at) t.</summary>
    public static bool IsInsideAllMasks(Transform t, System.Numerics.Vector3 worldPoint)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask2D m && m.IsActiveAndEnabled && !m.Contains(worldPoint)) return false;
        }
        return true;
    }

    protected override void OnEnable() => CanvasUpdateSystem.MembershipChanged = true;
    protected override void OnDisable() => CanvasUpdateSystem.MembershipChanged = true;
}
