using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything the cameras draw. A renderer of an active object that is enabled is
/// drawn by each camera whose culling mask includes its object's layer and whose view its
/// bounds touch. Order: render queue, then sorting layer and order, then distance.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] _materials = Array.Empty<Material?>();
    [SerializeField] private int _sortingOrder;
    [SerializeField] private string _sortingLayerName = SortingLayer.DefaultName;
    // Which material slots hold copies this renderer made (not copied with the object).
    private bool[] _ownsMaterial = Array.Empty<bool>();

    /// <summary>Draw order inside a sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
    }

    /// <summary>Position of <see cref="SortingLayerName"/> in <see cref="SortingLayer.Layers"/>.</summary>
    public int SortingLayerValue => SortingLayer.GetLayerValueFromName(_sortingLayerName);

    /// <summary>Index into <see cref="LightmapSettings.Lightmaps"/> of the baked light of this renderer (-1: none).</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (xy) and offset (zw) of this renderer's area in its lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>True when some camera drew this renderer in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The first material, shared with other users of it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>
    /// The first material as this renderer's own copy: the first read copies the shared
    /// material, so changes affect only this renderer. Assigning uses the given material as is.
    /// </summary>
    public Material? Material
    {
        get => OwnedMaterial(0);
        set => SetSlot(0, value, owned: true);
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _ownsMaterial = new bool[_materials.Length];
        }
    }

    /// <summary>All materials as this renderer's own copies (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnedMaterial(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(_ownsMaterial, true);
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The material of slot i without copying (null when missing or destroyed).</summary>
    public Material? GetSharedMaterial(int i) => i >= 0 && i < _materials.Length && EngineObject.IsAlive(_materials[i]) ? _materials[i] : null;

    private Material? OwnedMaterial(int i)
    {
        if (i >= _materials.Length) return null;
        var m = _materials[i];
        if (m is null || m.IsDestroyed) return null;
        if (_ownsMaterial.Length != _materials.Length) Array.Resize(ref _ownsMaterial, _materials.Length);
        if (!_ownsMaterial[i])
        {
            m = new Material(m) { Name = m.Name + " (Instance)" };
            _materials[i] = m;
            _ownsMaterial[i] = true;
        }
        return m;
    }

    private void SetSlot(int i, Material? m, bool owned)
    {
        if (_materials.Length <= i)
        {
            if (m is null) return;
            Array.Resize(ref _materials, i + 1);
        }
        if (_ownsMaterial.Length != _materials.Length) Array.Resize(ref _ownsMaterial, _materials.Length);
        _materials[i] = m;
        _ownsMaterial[i] = owned;
    }

    /// <summary>Adds this renderer's draw items for one camera.</summary>
    protected internal abstract void CollectDrawItems(DrawCollector collector);

    /// <summary>
    /// Adds a mesh drawn with this renderer's materials: material i draws sub-mesh i; extra
    /// materials draw the last sub-mesh again (an overlay pass); sub-meshes without a material are not drawn.
    /// </summary>
    protected void CollectMesh(Mesh? mesh, DrawCollector collector)
    {
        if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0 || MaterialCount == 0) return;
        var model = LocalToWorld;
        for (int i = 0; i < MaterialCount; i++)
        {
            int sub = Math.Min(i, mesh.SubMeshCount - 1);
            var material = GetSharedMaterial(i);
            if (material is null || mesh.GetIndexCount(sub) == 0) continue;
            collector.Add(mesh.GetMeshData(sub), model, material, null, Color.White);
        }
    }

    /// <summary>Model matrix of the items; by default the object's local-to-world matrix.</summary>
    protected Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    protected override void OnEnable()
    {
        RendererRegistry.Add(this);
        FrameRenderer.EnsureInstalled();
    }

    protected override void OnDisable()
    {
        RendererRegistry.Remove(this);
        IsVisible = false;
    }
}

/// <summary>The renderers that are enabled in active objects, in the order they were enabled.</summary>
internal static class RendererRegistry
{
    internal static List<Renderer> All { get => S.All; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Renderer> All = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static void Add(Renderer r) { if (!All.Contains(r)) All.Add(r); }
    public static void Remove(Renderer r) => All.Remove(r);
}
