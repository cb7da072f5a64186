/*
 * Finds the MeshFilter on its own object, caches it until it is destroyed, and supplies that
 * filter's mesh for drawing and for the world bounds.
 */
namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GameObject.GetComponent<MeshFilter>();
            // Reads SharedMesh because the filter's Mesh getter would make a private copy.
            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            var local = mesh?.Bounds ?? default;
            return local.Transformed(LocalToWorld);
        }
    }

    protected internal override void CollectDrawItems(DrawCollector collector) => CollectMesh(CurrentMesh, collector);
}
