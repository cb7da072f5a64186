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

    protected internal override void CollectDrawItems(DrawCollector collector)
    {
        var mesh = CurrentMesh;
        if (mesh is null || mesh.VertexCount == 0 || MaterialCount == 0) return;
        var model = LocalToWorld;
        for (int i = 0; i < MaterialCount; i++)
        {
            // Extra materials draw the last sub-mesh again (an overlay pass); sub-meshes without a material are not drawn.
            int sub = Math.Min(i, mesh.SubMeshCount - 1);
            var material = GetSharedMaterial(i);
            if (material is null || mesh.GetIndexCount(sub) == 0) continue;
            collector.Add(mesh.GetMeshData(sub), model, material, null, Color.White);
        }
    }
}
