using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds a mesh in its rectangle's local space
/// (OnPopulateMesh, then the object's mesh modifiers in component order) and keeps it until
/// something marks it dirty. Meshes are rebuilt only when dirty or when the rectangle changed.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    [SerializeField] private Material? _material;

    private static Material? _defaultMaterial;
    private static readonly VertexHelper SharedVertexHelper = new();

    private bool _verticesDirty = true;
    private Rect _builtRect;

    /// <summary>The mesh as last built, in local space.</summary>
    internal readonly MeshData Mesh = new();

    // State the canvas update gives the graphic each frame.
    internal int Depth = -1;
    internal float InheritedAlpha = 1f;
    internal bool InheritedBlocksRaycasts = true;
    internal Rect? ClipRect;
    internal RectMask2D? ClipMask;
    internal bool Culled;
    /// <summary>Local bounds of the built mesh.</summary>
    internal Vector2 MeshMin, MeshMax;

    /// <summary>The material used when none is set; one shared instance so that graphics batch.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (_defaultMaterial is null || _defaultMaterial.IsDestroyed)
                _defaultMaterial = new Material(Shader.Find("UI/Default")) { Name = "Default UI Material", RenderQueue = 3000 };
            return _defaultMaterial;
        }
    }

    /// <summary>Vertex colour of the graphic (multiplied with its texture).</summary>
    public virtual Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Multiplied over the graphic when drawn, leaving <see cref="Color"/> alone (selectables tint with it). Not copied by clones.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The material set on this graphic (null uses <see cref="DefaultMaterial"/>).</summary>
    public virtual Material? Material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetMaterialDirty(); }
    }

    public virtual Material MaterialForRendering => _material is not null && !_material.IsDestroyed ? _material : DefaultMaterial;

    /// <summary>The texture drawn; white when the graphic has none.</summary>
    public virtual Texture MainTexture => Texture2D.WhiteTexture;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas this graphic is under.</summary>
    public Canvas? Canvas => Canvas.FindCanvasAbove(Transform);

    /// <summary>Index in its canvas's drawing order as of the last canvas update; -1 when not drawn.</summary>
    public int DepthInCanvas => Depth;

    /// <summary>Whether the last canvas update found it entirely outside its masks (not drawn, not hit).</summary>
    public bool IsCulled => Culled;

    /// <summary>The clip rectangle applied to it by the masks above it (canvas world units), or null.</summary>
    public Rect? Clip => ClipRect;

    public bool IsVerticesDirty => _verticesDirty;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetLayoutDirty()
    {
        if (GameObject is not null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>The material or texture changed; draw items pick it up the next frame.</summary>
    public virtual void SetMaterialDirty() { }

    /// <summary>Builds the mesh. The default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        AddQuad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, Vector2.Zero, Vector2.One);
    }

    /// <summary>Adds an axis-aligned quad with the given corners and UV corners.</summary>
    protected static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int i = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Rebuilds the mesh when it is dirty or the rectangle changed. Returns whether it rebuilt.</summary>
    public bool Rebuild()
    {
        var rect = RectTransform.Rect;
        if (!_verticesDirty && rect == _builtRect && !ChangedSinceBuild()) return false;
        _builtRect = rect;
        _verticesDirty = false;
        var vh = SharedVertexHelper;
        vh.Clear();
        OnPopulateMesh(vh);
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMeshModifier m || comps[i].IsDestroyed) continue;
            if (comps[i] is Behaviour b && !b.Enabled) continue;
            m.ModifyMesh(vh);
        }
        vh.FillMesh(Mesh);
        var ps = Mesh.Positions;
        if (ps.Count == 0) { MeshMin = MeshMax = Vector2.Zero; return true; }
        float x0 = ps[0].X, x1 = x0, y0 = ps[0].Y, y1 = y0;
        for (int i = 1; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.X < x0) x0 = p.X; else if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; else if (p.Y > y1) y1 = p.Y;
        }
        MeshMin = new Vector2(x0, y0);
        MeshMax = new Vector2(x1, y1);
        return true;
    }

    /// <summary>Lets a graphic ask for a rebuild on changes the base class does not see (checked every canvas step).</summary>
    protected virtual bool ChangedSinceBuild() => false;

    /// <summary>Extra hit test after the rectangle test (e.g. alpha or shape); the default accepts every point.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Whether the screen point hits this graphic's rectangle (screen pixels for overlay canvases).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        HitTest(new Vector3(screenPoint, -1f), Vector3.UnitZ, out _, out _);

    /// <summary>Intersects a world ray with the rectangle; gives the hit point and the distance along the ray.</summary>
    public bool HitTest(Vector3 origin, Vector3 direction, out Vector3 worldPoint, out float distance)
    {
        var rt = RectTransform;
        rt.Sync();
        worldPoint = default;
        distance = 0f;
        var w2l = rt.WorldToLocalMatrix;
        var a = Vector3.Transform(origin, w2l);
        var b = Vector3.Transform(origin + direction, w2l);
        float dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-9f) return false;
        float t = -a.Z / dz;
        if (t < 0f) return false;
        var local = a + (b - a) * t;
        var r = rt.Rect;
        if (local.X < r.XMin || local.X > r.XMax || local.Y < r.YMin || local.Y > r.YMax) return false;
        worldPoint = origin + direction * t;
        distance = t * direction.Length();
        return true;
    }

    protected override void OnEnable()
    {
        CanvasUpdateSystem.MembershipChanged = true;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdateSystem.MembershipChanged = true;
        Depth = -1;
        SetLayoutDirty();
    }

    protected override void OnTransformParentChanged()
    {
        CanvasUpdateSystem.MembershipChanged = true;
        SetAllDirty();
    }
}

/// <summary>A graphic that rectangle masks above it can clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool _maskable = true;

    /// <summary>When false, masks above this graphic do not clip it.</summary>
    public bool Maskable
    {
        get => _maskable;
        set => _maskable = value;
    }
}
