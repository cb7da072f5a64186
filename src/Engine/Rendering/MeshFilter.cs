namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _mesh;
    private bool _ownsMesh;

    /// <summary>The mesh, shared with other users of it.</summary>
    public Mesh? SharedMesh
    {
        get => EngineObject.IsAlive(_mesh) ? _mesh : null;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>This filter's own mesh: the first read copies a shared mesh; with none, an empty one is made.</summary>
    public Mesh Mesh
    {
        get
        {
            if (!EngineObject.IsAlive(_mesh)) { _mesh = new Mesh(); _ownsMesh = true; }
            else if (!_ownsMesh) { _mesh = _mesh!.Copy(); _mesh.Name += " (Instance)"; _ownsMesh = true; }
            return _mesh!;
        }
        set { _mesh = value; _ownsMesh = true; }
    }
}
