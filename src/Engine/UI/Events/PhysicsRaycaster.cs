using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Ray casts pointers from the camera on its object into the 3D colliders of the scene, so that
/// objects in the world receive pointer events like UI elements (behind all screen canvases).
/// </summary>
[RequireComponent(typeof(Camera))]
public class PhysicsRaycaster : Behaviour, IRaycastModule
{
    /// <summary>Layers that can be hit.</summary>
    public int EventMask = Physics.DefaultRaycastLayers;
    /// <summary>Longest ray; non-positive uses the camera's far plane.</summary>
    public float MaxDistance;

    private readonly List<RaycastHit> _hits = new();

    public int SortOrderPriority => 0;

    public bool IsActive => IsActiveAndEnabled;

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = GetComponent<Camera>();
        if (cam is null || !cam.IsActiveAndEnabled || !cam.PixelRect.Contains(eventData.Position)) return;
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector3(eventData.Position, 0f));
        float max = MaxDistance > 0 ? MaxDistance : cam.FarClipPlane - cam.NearClipPlane;
        _hits.Clear();
        Physics.RaycastAll(ray, _hits, max, EventMask & cam.CullingMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            results.Add(new RaycastResult
            {
                GameObject = h.GameObject,
                Module = this,
                Distance = h.Distance,
                ScreenPosition = eventData.Position,
                WorldPosition = h.Point,
            });
        }
    }

    protected override void OnEnable() => RaycasterManager.Register(this);
    protected override void OnDisable() => RaycasterManager.Unregister(this);
}
