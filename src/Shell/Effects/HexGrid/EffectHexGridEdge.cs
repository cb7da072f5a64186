using Engine.Rendering;
using System.Numerics;

namespace Shell.Effects;

/// <summary>
/// The glowing outline of a rectangular block of hex cells (an area of the world map), built as
/// one mesh from copies of an edge piece and a corner piece, so the whole outline is one draw
/// call. The component walks the block's outer ring, puts an edge piece on every outward side
/// and a pair of corner pieces where two sides meet, and merges them into the mesh filter's mesh.
/// </summary>
[RequireComponent(typeof(MeshFilter))]
[RequireComponent(typeof(MeshRenderer))]
public sealed partial class EffectHexGridEdge : Behaviour
{
    public const string DefaultBorderMeshPath = "Meshes/Grid_rw/mesh_grid_border";
    public const string DefaultCornerMeshPath = "Meshes/Grid_rw/mesh_grid_corner";
    public const string DefaultMatGridFadePath = "Materials/mat_grid_fade";

    #pragma warning disable IDE1006 // names the game module uses
    public const float outerRadius = HexGrid.OuterRadius;
    public const float innerRadius = HexGrid.InnerRadius;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly float[] _edgeRotation = { 0f, -60f, -120f, -180f, -240f, -300f };
    private static readonly float[] _cornerRotation = { 60f, -60f, -120f, -240f };
    #pragma warning restore IDE1006

    private readonly string _defaultBorderMeshPath = DefaultBorderMeshPath;
    private readonly string _defaultCornerMeshPath = DefaultCornerMeshPath;
    private readonly string _defaultMatGridFadePath = DefaultMatGridFadePath;

    [SerializeField] private int _initX;
    [SerializeField] private int _initY;

    /// <summary>Edge piece (边Mesh).</summary>
    public Mesh? BorderMeshCache;
    /// <summary>Corner piece (角Mesh).</summary>
    public Mesh? CornerMeshCache;
    /// <summary>Glow material (发光纹理).</summary>
    public Material? MatGridFadeCache;

    private MeshFilter? _meshFilter;
    private Mesh? _mesh;
    private MeshRenderer? _meshRender;
    private int _maxPointsNumPerRowEdge, _maxPointsNumPerColEdge;
    private readonly int _minPointsNumPerRowEdge = 0, _minPointsNumPerColEdge = 0;
    private bool _inited;
    private readonly List<CombineInstance> _combineInstances = new();
    private readonly Dictionary<int, Vector3> _triangleCornerbBiasMap = new()
    {
        [HexDir.LeftUp] = new Vector3(0.5f, 0f, 0f),
        [HexDir.LeftDown] = new Vector3(-0.25f, 0f, innerRadius),
        [HexDir.RightUp] = new Vector3(0.25f, 0f, -innerRadius),
        [HexDir.RightDown] = new Vector3(-0.5f, 0f, 0f),
    };

    /// <summary>Size drawn at start when both are positive (set in the scene).</summary>
    public void SetInitialSize(int x, int y) { _initX = x; _initY = y; }

    /// <summary>Piece copies of the last rebuild (edge and corner pieces).</summary>
    public int PieceCount => _combineInstances.Count;

    /// <summary>The merged outline mesh (null before <see cref="Init"/>).</summary>
    public Mesh? OutlineMesh => _mesh;

    protected override void Awake() => Init();

    protected override void Start()
    {
        if (_initX > 0 && _initY > 0) DrawEdges(_initX, _initY);
    }

    /// <summary>One-time set-up: loads missing pieces and the material, takes the mesh filter's mesh and the renderer.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        BorderMeshCache ??= Engine.Resources.Load<Mesh>(_defaultBorderMeshPath);
        CornerMeshCache ??= Engine.Resources.Load<Mesh>(_defaultCornerMeshPath);
        MatGridFadeCache ??= Engine.Resources.Load<Material>(_defaultMatGridFadePath);
        _meshFilter = GetComponent<MeshFilter>();
        _mesh = _meshFilter?.Mesh;
        _meshRender = GetComponent<MeshRenderer>();
    }

    /// <summary>Sets the block's upper bounds and rebuilds the outline.</summary>
    public void DrawEdges(int x, int y)
    {
        _maxPointsNumPerRowEdge = x;
        _maxPointsNumPerColEdge = y;
        Triangulate();
    }

    /// <summary>Rebuilds the outline for the current bounds; nothing of the previous outline survives.</summary>
    public void Triangulate()
    {
        Init();
        _combineInstances.Clear();
        var edges = GetEdges(new Vector2(_minPointsNumPerRowEdge, _minPointsNumPerColEdge), new Vector2(_maxPointsNumPerRowEdge, _maxPointsNumPerColEdge));
        foreach (var edge in edges) AddTriangle(edge);
        if (_mesh is null) return;
        _mesh.Clear();
        _mesh.CombineMeshes(_combineInstances.ToArray(), mergeSubMeshes: true, useMatrices: true);
        if (_meshRender is not null) _meshRender.SharedMaterial = MatGridFadeCache;
    }

    /// <summary>The ring of the block with the given opposite corners, with the outward sides of each ring cell.</summary>
    public static List<GridEdgeInfo> GetEdges(Vector2 coord1, Vector2 coord2)
    {
        int xmin = (int)MathF.Round(MathF.Min(coord1.X, coord2.X)), xmax = (int)MathF.Round(MathF.Max(coord1.X, coord2.X));
        int ymin = (int)MathF.Round(MathF.Min(coord1.Y, coord2.Y)), ymax = (int)MathF.Round(MathF.Max(coord1.Y, coord2.Y));
        var list = new List<GridEdgeInfo>(32);
        const int bottom = HexDir.LeftDown | HexDir.Down, right = HexDir.Down | HexDir.RightDown;
        const int top = HexDir.Up | HexDir.RightUp, left = HexDir.LeftUp | HexDir.Up;
        for (int x = xmin; x <= xmax; x++) list.Add(new GridEdgeInfo(x, ymin, bottom));
        for (int y = ymin; y <= ymax; y++)
        {
            if (y == ymin) list[^1].dir |= right;
            else list.Add(new GridEdgeInfo(xmax, y, right));
        }
        for (int x = xmax; x >= xmin; x--)
        {
            if (x == xmax) list[^1].dir |= top;
            else list.Add(new GridEdgeInfo(x, ymax, top));
        }
        for (int y = ymax; y >= ymin; y--)
        {
            if (y == ymax) list[^1].dir |= left;
            else if (y == ymin) list[0].dir |= left;
            else list.Add(new GridEdgeInfo(xmin, y, left));
        }
        return list;
    }

    /// <summary>Appends the edge pieces and corner pairs of one ring cell.</summary>
    public void AddTriangle(GridEdgeInfo edge)
    {
        var c = HexGrid.CellCentre(edge.coord_x, edge.coord_y);
        int dir = edge.dir;
        if ((dir & HexDir.LeftUp) != 0)
        {
            AddCombineMesh(c, _edgeRotation[0]);
            if (edge.coord_y != _maxPointsNumPerColEdge) AddCombineMeshOnCorner(c, c + _triangleCornerbBiasMap[HexDir.LeftUp], _cornerRotation[0]);
        }
        if ((dir & HexDir.LeftDown) != 0)
        {
            AddCombineMesh(c, _edgeRotation[1]);
            if (edge.coord_x != _minPointsNumPerRowEdge) AddCombineMeshOnCorner(c, c + _triangleCornerbBiasMap[HexDir.LeftDown], _cornerRotation[1]);
        }
        if ((dir & HexDir.Up) != 0) AddCombineMesh(c, _edgeRotation[5]);
        if ((dir & HexDir.Down) != 0) AddCombineMesh(c, _edgeRotation[2]);
        if ((dir & HexDir.RightUp) != 0)
        {
            AddCombineMesh(c, _edgeRotation[4]);
            if (edge.coord_x != _maxPointsNumPerRowEdge) AddCombineMeshOnCorner(c, c + _triangleCornerbBiasMap[HexDir.RightUp], _cornerRotation[3]);
        }
        if ((dir & HexDir.RightDown) != 0)
        {
            AddCombineMesh(c, _edgeRotation[3]);
            if (edge.coord_y != _minPointsNumPerColEdge) AddCombineMeshOnCorner(c, c + _triangleCornerbBiasMap[HexDir.RightDown], _cornerRotation[2]);
        }
    }

    /// <summary>Appends one edge piece moved to bias and turned by rotation degrees, at half size.</summary>
    public void AddCombineMesh(Vector3 bias, float rotation) =>
        _combineInstances.Add(new CombineInstance { Mesh = BorderMeshCache, Transform = HexGrid.PiecePlacement(bias, rotation), SubMeshIndex = 0 });

    /// <summary>Appends a corner pair: one copy at bias1 turned by rotation, one at bias2 turned 60 degrees less.</summary>
    public void AddCombineMeshOnCorner(Vector3 bias1, Vector3 bias2, float rotation)
    {
        _combineInstances.Add(new CombineInstance { Mesh = CornerMeshCache, Transform = HexGrid.PiecePlacement(bias1, rotation), SubMeshIndex = 0 });
        _combineInstances.Add(new CombineInstance { Mesh = CornerMeshCache, Transform = HexGrid.PiecePlacement(bias2, rotation - 60f), SubMeshIndex = 0 });
    }

    /// <summary>The pieces of the last rebuild in order: which mesh and where.</summary>
    public IReadOnlyList<CombineInstance> CombineInstances => _combineInstances;
}
