namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle (a scissor rectangle; nested masks intersect).
/// Clipped parts cannot be hit by pointer ray casts either.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The mask's rectangle in canvas world units (screen pixels for overlay canvases).</summary>
    public Rect CanvasRect => CanvasUpdateSystem.WorldRect(RectTransform);

    /// <summary>Whether a point (canvas world units) is inside this mask and every enabled mask above it.</summary>
    public static bool IsInsideAllMasks(Transform t, System.Numerics.Vector2 point)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var m = p.GameObject.GetComponent<RectMask2D>();
            if (m is not null && m.IsActiveAndEnabled && !m.CanvasRect.Contains(point)) return false;
        }
        return true;
    }
}
