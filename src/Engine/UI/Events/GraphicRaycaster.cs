using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Ray casts pointers against the graphics of its canvas (and of nested canvases that have no
/// ray caster of their own): graphics that are ray cast targets, under the point inside their
/// rectangle and inside every mask above them, not in a group that lets rays through.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : Behaviour, IRaycastModule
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
            Vector3 origin, direction;
            if (canvas.IsScreenSpaceOverlay)
            {
                // Overlay world space is screen pixels: the ray runs along +Z through the point.
                origin = new Vector3(eventData.Position, -1e4f);
                direction = Vector3.UnitZ;
            }
            else
            {
                var cam = canvas.EventCamera;
                if (cam is null || !cam.IsActiveAndEnabled || !cam.PixelRect.Contains(eventData.Position)) continue;
                var ray = cam.ScreenPointToRay(new Vector3(eventData.Position, 0f));
                origin = ray.Origin;
                direction = ray.Direction;
            }
            bool overlay = canvas.IsScreenSpaceOverlay;
            var list = canvas.DrawList;
            int order = canvas.SortingOrder;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!IsCandidate(g) || !g.HitTest(origin, direction, out var world, out float distance)) continue;
                if (g is not MaskableGraphic { Maskable: false } && !RectMask2D.IsInsideAllMasks(g.Transform, world)) continue;
                if (IgnoreReversedGraphics && !overlay && Vector3.Dot(g.Transform.Forward, direction) < 0f) continue;
                if (!g.IsRaycastLocationValid(eventData.Position)) continue;
                results.Add(new RaycastResult
                {
                    GameObject = g.GameObject,
                    Module = this,
                    Distance = overlay ? 0f : distance,
                    SortingOrder = order,
                    Depth = g.Depth,
                    ScreenPosition = eventData.Position,
                    WorldPosition = world,
                });
            }
        }
    }

    private static bool IsCandidate(Graphic g) =>
        !g.IsDestroyed && g.IsActiveAndEnabled && g.RaycastTarget && !g.Culled && g.InheritedBlocksRaycasts;

    protected override void OnEnable()
    {
        RaycasterManager.Register(this);
        CanvasUpdateSystem.InvalidateCanvasParents();
    }

    protected override void OnDisable() => RaycasterManager.Unregister(this);
}
