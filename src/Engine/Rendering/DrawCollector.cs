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

    /// <summary>Sort key of one item; small so that sorting moves little memory.</summary>
    private struct Key
    {
        public int Queue;
        public int SortingLayer;
        public int SortingOrder;
        /// <summary>Ascending draw order: distance for opaque items, negated for transparent ones.</summary>
        public float Depth;
        public int Index;
    }

    private static readonly Comparison<Key> CompareKeys = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private readonly List<DrawItem> _items = new();
    private Key[] _keys = new Key[64];
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private bool _orthographic;
    private Renderer? _current;
    private Vector3 _currentCenter;

    public Camera Camera { get; private set; } = null!;

    internal int Count => _items.Count;

    internal void Begin(Camera camera)
    {
        Camera = camera;
        _items.Clear();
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
        float distance = _orthographic ? Vector3.Dot(d, _cameraForward) : d.LengthSquared();
        int queue = material.RenderQueue;
        int order = _current?.SortingOrder ?? 0;
        int index = _items.Count;
        if (index == _keys.Length) Array.Resize(ref _keys, index * 2);
        _keys[index] = new Key
        {
            Queue = queue,
            SortingLayer = _current?.SortingLayerValue ?? 0,
            SortingOrder = order,
            Depth = queue > OpaqueQueueLimit ? -distance : distance,
            Index = index,
        };
        _items.Add(new DrawItem { Mesh = mesh, Model = model, Material = material, Texture = texture, Tint = tint, SortingOrder = order });
    }

    /// <summary>Sorts into draw order and appends the items to the pass.</summary>
    internal void SortInto(List<DrawItem> items)
    {
        int n = _items.Count;
        _keys.AsSpan(0, n).Sort(CompareKeys);
        for (int i = 0; i < n; i++) items.Add(_items[_keys[i].Index]);
        _items.Clear();
        // Nothing of this collection is kept until the next one: a frame without such a camera
        // would otherwise hold the last renderer and camera (and their scene) alive, for example
        // a game module's objects after the module was unloaded.
        _current = null;
        Camera = null!;
    }
}
