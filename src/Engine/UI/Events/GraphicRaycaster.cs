using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Ray casts pointers against the graphics of its canvas (and of nested canvases that have no
/// ray caster of their own): graphics that are ray cast targets, under the point inside their
/// rectangle and inside every mask above them, not in a group that lets rays through.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : Behaviour, IRaycastModule
{
    public bool IgnoreReversedGraphics = true;

    /// <summary>Screen canvases are in front of everything a camera sees.</summary>
    public int SortOrderPriority => Canvas is { IsScreenSpaceOverlay: true } ? 1000 : 0;

    public bool IsActive => IsActiveAndEnabled;

    public Canvas? Canvas => GetComponent<Canvas>();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var sorted = CanvasUpdateSystem.SortedCanvases;
        for (int c = 0; c < sorted.Count; c++)
        {
            var canvas = sorted[c];
            if (!ReferenceEquals(canvas.Raycaster, this) || canvas.IsDestroyed) continue;
            if (!canvas.IsScreenSpaceOverlay) continue; // camera and world canvases need a camera ray (rendering layer)
            var list = canvas.DrawList;
            int order = canvas.SortingOrder;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!IsHit(g, eventData.Position)) continue;
                results.Add(new RaycastResult
                {
                    GameObject = g.GameObject,
                    Module = this,
                    Distance = 0f,
                    SortingOrder = order,
                    Depth = g.Depth,
                    ScreenPosition = eventData.Position,
                    WorldPosition = new Vector3(eventData.Position, g.Transform.Position.Z),
                });
            }
        }
    }

    private static bool IsHit(Graphic g, Vector2 point)
    {
        if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget || g.Culled || !g.InheritedBlocksRaycasts) return false;
        if (g is not MaskableGraphic { Maskable: false } && !RectMask2D.IsInsideAllMasks(g.Transform, point)) return false;
        if (!g.ContainsScreenPoint(point)) return false;
        return g.IsRaycastLocationValid(point);
    }

    protected override void OnEnable()
    {
        RaycasterManager.Register(this);
        CanvasUpdateSystem.InvalidateCanvasParents();
    }

    protected override void OnDisable() => RaycasterManager.Unregister(this);
}
