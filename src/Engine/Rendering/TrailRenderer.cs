using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Leaves a camera-facing ribbon behind its moving object: a point is added whenever the object
/// moved <see cref="MinVertexDistance"/> from the last one, and points older than
/// <see cref="Time"/> seconds fall off the tail. Width and colour run from the head (0) to the
/// tail (1) along the ribbon's length.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static Material? _defaultMaterial;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time = 5f;
    public float StartWidth = 1f;
    public float EndWidth;
    public Gradient ColorGradient = new();
    public float MinVertexDistance = 0.1f;
    /// <summary>While off, no points are added and the head stays where it was.</summary>
    public bool Emitting = true;

    private readonly List<(Vector3 Position, float Time)> _points = new();
    private readonly CameraMeshCache _meshes = new();
    private readonly List<Vector3> _strip = new();
    private readonly List<float> _along = new();

    public static Material DefaultMaterial =>
        _defaultMaterial is { IsDestroyed: false } m ? m : _defaultMaterial = new Material(Shader.Find("Particles/Default")) { RenderQueue = 3000 };

    /// <summary>Points of the trail, oldest first (the live head is not included).</summary>
    public int PositionCount => _points.Count;
    public Vector3 GetPosition(int index) => _points[index].Position;
    public Vector3[] GetPositions() => _points.Select(p => p.Position).ToArray();

    public void AddPosition(Vector3 position) => _points.Add((position, Now));

    public void Clear() => _points.Clear();

    private static float Now => Engine.Time.ScaledTime;

    protected override void Awake()
    {
        if (SharedMaterial is null) SharedMaterial = DefaultMaterial;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Emitting && _points.Count == 0) AddPosition(Transform.Position);
    }

    protected override void LateUpdate() => Sample();

    /// <summary>Drops expired points and adds the current position when it moved far enough; runs every LateUpdate.</summary>
    public void Sample()
    {
        float now = Now;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Time >= Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, pos) >= MinVertexDistance) AddPosition(pos);
    }

    public override Bounds Bounds
    {
        get
        {
            BuildStrip();
            if (_strip.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = _strip[0], max = _strip[0];
            foreach (var p in _strip) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var b = Bounds.FromMinMax(min, max);
            b.Expand(MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)));
            return b;
        }
    }

    /// <summary>Trail points tail to head plus the live head; fills the normalised position along the trail (0 head, 1 tail).</summary>
    private void BuildStrip()
    {
        _strip.Clear();
        _along.Clear();
        foreach (var p in _points) _strip.Add(p.Position);
        if (Emitting)
        {
            var head = Transform.Position;
            if (_strip.Count == 0 || Vector3.DistanceSquared(_strip[^1], head) > 1e-12f) _strip.Add(head);
        }
        float total = 0f;
        for (int i = 1; i < _strip.Count; i++) total += Vector3.Distance(_strip[i - 1], _strip[i]);
        // Walk back from the head so 0 is the head.
        float run = 0f;
        for (int i = 0; i < _strip.Count; i++) _along.Add(0f);
        for (int i = _strip.Count - 1; i >= 0; i--)
        {
            if (i < _strip.Count - 1) run += Vector3.Distance(_strip[i], _strip[i + 1]);
            _along[i] = total > 0f ? run / total : 0f;
        }
    }

    protected internal override void CollectDrawItems(DrawCollector collector)
    {
        var material = GetSharedMaterial(0);
        if (material is null) return;
        BuildStrip();
        if (_strip.Count < 2) return;
        var camera = collector.Camera;
        var mesh = _meshes.For(camera);
        mesh.Clear();
        var camPos = camera.Transform.Position;
        for (int i = 0; i < _strip.Count; i++)
        {
            var p = _strip[i];
            var tangent = _strip[Math.Min(i + 1, _strip.Count - 1)] - _strip[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, camera.Orthographic ? -camera.Transform.Forward : camPos - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : camera.Transform.Up;
            float t = _along[i];
            float half = Mathf.LerpUnclamped(StartWidth, EndWidth, t) * 0.5f;
            Color32 color = ColorGradient.Evaluate(t);
            mesh.AddVertex(p - side * half, color, new Vector2(1f - t, 0f));
            mesh.AddVertex(p + side * half, color, new Vector2(1f - t, 1f));
        }
        // Side = tangent x to-camera, so this winding is clockwise as seen from the camera.
        for (int i = 0; i + 1 < _strip.Count; i++)
        {
            int b = i * 2;
            mesh.AddTriangle(b, b + 1, b + 3);
            mesh.AddTriangle(b, b + 3, b + 2);
        }
        mesh.MarkChanged();
        collector.Add(mesh, Matrix4x4.Identity, material, null, Color.White);
    }
}
