using Engine.Rendering;
using Engine.UI;

namespace Shell.Effects;

/// <summary>Setters over a whole hierarchy (inactive objects included) used by the render-order, clip and fade effects.</summary>
public static class EffectExtension
{
    /// <summary>The first canvas on the object's ancestors, starting with its parent (the object's own canvas does not count).</summary>
    public static Canvas? SeekCanvas(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    public static void SetSortingOrderToChildren(GameObject obj, int order)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder = order;
    }

    /// <summary>Gives every material instance of the filtered renderers under the object that render queue.</summary>
    public static void SetRenderQueueToChildren(GameObject obj, int queue, MeshTypeFliter filter)
    {
        if (filter is MeshTypeFliter.MeshRenderer or MeshTypeFliter.All)
            foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) SetQueue(r, queue);
        if (filter is MeshTypeFliter.SkinnedMeshRenderer or MeshTypeFliter.All)
            foreach (var r in obj.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) SetQueue(r, queue);
    }

    private static void SetQueue(Renderer r, int queue)
    {
        foreach (var m in r.Materials)
            if (m is not null) m.RenderQueue = queue;
    }

    public static void SetLayerToChildren(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (Transform child in obj.Transform) SetLayerToChildren(child.GameObject, layer);
    }
}
