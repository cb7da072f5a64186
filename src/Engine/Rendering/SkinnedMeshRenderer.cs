namespace Engine.Rendering;

/// <summary>
/// A renderer for meshes bound to bones. This engine keeps the bone list for code that reads it
/// but draws the mesh in its bind pose, placed by the object's transform (no bone deformation).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? _sharedMesh;
    public Transform[] Bones = Array.Empty<Transform>();
    public Transform? RootBone;

    public Mesh? SharedMesh
    {
        get => EngineObject.IsAlive(_sharedMesh) ? _sharedMesh : null;
        set => _sharedMesh = value;
    }

    public override Bounds Bounds => (SharedMesh?.Bounds ?? default).Transformed(LocalToWorld);

    protected internal override void CollectDrawItems(DrawCollector collector) => CollectMesh(SharedMesh, collector);
}
