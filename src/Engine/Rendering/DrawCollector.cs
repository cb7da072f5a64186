using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Gathers the draw items of one camera pass with their sort keys; <see cref="FrameRenderer"/>
/// sorts them into draw order. Renderers add to it in <see cref="Renderer.CollectDrawItems"/>.
/// </summary>
public sealed class DrawCollector
{
    /// <summary>Render queues above this draw back to front (transparent); the rest front to back.</summary>
    public const int OpaqueQueueLimit = 2500;

    internal struct Entry
    {
        public DrawItem Item;
        public int Queue;
        public int SortingLayer;
        public float Distance;
        public int Sequence;
    }

    private readonly List<Entry> _entries = new();
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private bool _orthographic;
    private Renderer? _current;
    private Vector3 _currentCenter;

    public Camera Camera { get; private set; } = null!;

    internal int Count => _entries.Count;

    internal void Begin(Camera camera)
    {
        Camera = camera;
        _entries.Clear();
        _cameraPosition = camera.Transform.Position;
        _cameraForward = camera.Transform.Forward;
        _orthographic = camera.Orthographic;
    }

    internal void SetRenderer(Renderer r, Bounds worldBounds)
    {
        _current = r;
        _currentCenter = worldBounds.Center;
    }

    /// <summary>Adds an item of the current renderer, sorted by the centre of its world bounds.</summary>
    public void Add(MeshData mesh, Matrix4x4 model, Material material, Texture? texture, Color tint) =>
        Add(mesh, model, material, texture, tint, _current is null ? model.Translation : _currentCenter);

    public void Add(MeshData mesh, Matrix4x4 model, Material material, Texture? texture, Color tint, Vector3 sortCenter)
    {
        var d = sortCenter - _cameraPosition;
        _entries.Add(new Entry
        {
            Item = new DrawItem
            {
                Mesh = mesh, Model = model, Material = material, Texture = texture, Tint = tint,
                SortingOrder = _current?.SortingOrder ?? 0,
            },
            Queue = material.RenderQueue,
            SortingLayer = _current?.SortingLayerValue ?? 0,
            Distance = _orthographic ? Vector3.Dot(d, _cameraForward) : d.LengthSquared(),
            Sequence = _entries.Count,
        });
    }

    /// <summary>Sorts into draw order and appends the items to the pass.</summary>
    internal void SortInto(List<DrawItem> items)
    {
        _entries.Sort(Compare);
        foreach (var e in _entries) items.Add(e.Item);
        _entries.Clear();
    }

    private static int Compare(Entry a, Entry b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
        if (c != 0) return c;
        c = a.Queue > OpaqueQueueLimit ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
