using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Everything one frame draws, in order: a list of passes, each with its target, viewport,
/// matrices and draw items. Scene layers (cameras, canvases) fill it in the render phase; a
/// backend (the window, or a headless recorder) executes it. The frame is reused between frames
/// so that steady-state rendering does not allocate.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<RenderPass> _passes = new();
    private int _used;

    public int PassCount => _used;
    public RenderPass GetPass(int i) => _passes[i];

    /// <summary>Takes a cleared pass from the pool and appends it.</summary>
    public RenderPass AddPass()
    {
        if (_used == _passes.Count) _passes.Add(new RenderPass());
        var p = _passes[_used++];
        p.Reset();
        return p;
    }

    public void Clear() => _used = 0;

    /// <summary>Total draw items over all passes (before a backend batches them).</summary>
    public int ItemCount
    {
        get { int n = 0; for (int i = 0; i < _used; i++) n += _passes[i].Items.Count; return n; }
    }
}

public enum ClearMode { None, Color, DepthOnly }

public sealed class RenderPass
{
    public string Name = "";
    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? Target;
    /// <summary>Viewport in target pixels, origin bottom-left.</summary>
    public Rect Viewport;
    public ClearMode Clear;
    public Color ClearColor;
    /// <summary>Row-vector matrices: clip = world * View * Projection. Left-handed view space, +Z forward.</summary>
    public Matrix4x4 View = Matrix4x4.Identity;
    public Matrix4x4 Projection = Matrix4x4.Identity;
    /// <summary>True for passes whose depth test is off and items draw in list order (UI).</summary>
    public bool Overlay;
    public readonly List<DrawItem> Items = new();
    /// <summary>Post-processing applied to the pass's result before it is shown (null for none).</summary>
    public Material? PostProcess;
    /// <summary>Shader pass of the items' materials to draw; -1 draws all (the default).</summary>
    public int MaterialPass = -1;
    /// <summary>The camera that produced the pass (null for overlays and blits).</summary>
    public Camera? Camera;
    /// <summary>Whether <see cref="MainLightDirection"/> and <see cref="MainLightColor"/> hold the scene's main directional light.</summary>
    public bool HasMainLight;
    /// <summary>Unit world direction the main light travels.</summary>
    public Vector3 MainLightDirection = Vector3.UnitZ;
    /// <summary>Main light colour with RGB already multiplied by its intensity (alpha 1).</summary>
    public Color MainLightColor = Color.Black;
    public Color AmbientLight;

    internal void Reset()
    {
        Name = ""; Target = null; Viewport = default; Clear = ClearMode.None; ClearColor = Color.Clear;
        View = Matrix4x4.Identity; Projection = Matrix4x4.Identity; Overlay = false; PostProcess = null;
        MaterialPass = -1; Camera = null; HasMainLight = false; MainLightDirection = Vector3.UnitZ; MainLightColor = Color.Black; AmbientLight = Color.Black;
        Items.Clear();
    }
}

/// <summary>One mesh drawn with one material and texture.</summary>
public struct DrawItem
{
    public MeshData Mesh;
    public Matrix4x4 Model;
    public Material? Material;
    /// <summary>Main texture; overrides the material's "_MainTex" when set.</summary>
    public Texture? Texture;
    /// <summary>Multiplied with vertex colours.</summary>
    public Color Tint;
    /// <summary>Scissor rectangle in target pixels (origin bottom-left), or null for none.</summary>
    public Rect? Clip;
    public int SortingOrder;
}

/// <summary>
/// Raw vertex data the backends draw: positions, colours, two texture coordinate sets and
/// triangle indices. <see cref="Version"/> changes when the contents change, so backends can
/// keep uploaded copies. A change marked with a range (<see cref="MarkChanged(int, int, int, int)"/>)
/// lets a backend that saw one of the last versions send only the ranges changed since.
/// </summary>
public sealed class MeshData
{
    /// <summary>How many of the latest changes are remembered with their ranges.</summary>
    public const int RangeHistory = 64;

    public readonly List<Vector3> Positions = new();
    public readonly List<Color32> Colors = new();
    public readonly List<Vector2> Uv0 = new();
    public readonly List<Vector2> Uv1 = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();
    public int Version { get; private set; }

    // Change i (the change that produced version v sits at v % RangeHistory); a negative vertex start marks a full change.
    private readonly int[] _changeVersion = new int[RangeHistory];
    private readonly MeshRange[] _changeRange = new MeshRange[RangeHistory];

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear(); Colors.Clear(); Uv0.Clear(); Uv1.Clear(); Normals.Clear(); Indices.Clear();
        MarkChanged();
    }

    /// <summary>Marks everything as changed.</summary>
    public void MarkChanged() => Record(new MeshRange(-1, 0, 0, 0));

    /// <summary>Marks a range of vertices and a range of indices as changed (the counts of both stay the same).</summary>
    public void MarkChanged(int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        if (firstVertex < 0 || vertexCount < 0 || firstIndex < 0 || indexCount < 0 ||
            firstVertex + vertexCount > Positions.Count || firstIndex + indexCount > Indices.Count)
            throw new ArgumentOutOfRangeException(nameof(firstVertex), "The changed range lies outside the mesh.");
        Record(new MeshRange(firstVertex, firstVertex + vertexCount, firstIndex, firstIndex + indexCount));
    }

    private void Record(MeshRange range)
    {
        Version++;
        int slot = (int)((uint)Version % RangeHistory);
        _changeVersion[slot] = Version;
        _changeRange[slot] = range;
    }

    /// <summary>
    /// The ranges changed after version <paramref name="since"/> (one per change, oldest first),
    /// or -1 when a full copy is needed: a change without a range, or one too old to be remembered.
    /// </summary>
    public int ChangedRangesSince(int since, Span<MeshRange> ranges)
    {
        int changes = Version - since;
        if (changes < 0 || changes > RangeHistory || changes > ranges.Length) return -1;
        for (int i = 0; i < changes; i++)
        {
            int v = since + 1 + i;
            int slot = (int)((uint)v % RangeHistory);
            if (_changeVersion[slot] != v || _changeRange[slot].VertexStart < 0) return -1;
            ranges[i] = _changeRange[slot];
        }
        return changes;
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1 = default)
    {
        Positions.Add(position); Colors.Add(color); Uv0.Add(uv0); Uv1.Add(uv1);
    }

    public void AddTriangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }
}

/// <summary>A changed part of a mesh: vertices [VertexStart, VertexEnd) and indices [IndexStart, IndexEnd).</summary>
public readonly record struct MeshRange(int VertexStart, int VertexEnd, int IndexStart, int IndexEnd)
{
    public int VertexCount => VertexEnd - VertexStart;
}

/// <summary>Executes render frames: the window backend, or a headless recorder.</summary>
public interface IRenderBackend
{
    void Execute(RenderFrame frame);
}
