using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds the mesh of a UI graphic: vertices (position, colour, two UV sets, normal) and
/// triangles. Graphics fill it in OnPopulateMesh; mesh modifiers then rewrite it.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uv0 = new();
    private readonly List<Vector2> _uv1 = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    private static readonly Vector3 DefaultNormal = -Vector3.UnitZ;

    public int CurrentVertCount => _positions.Count;
    public int CurrentIndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear(); _colors.Clear(); _uv0.Clear(); _uv1.Clear(); _normals.Clear(); _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, uv0, Vector2.Zero, DefaultNormal);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal)
    {
        _positions.Add(position); _colors.Add(color); _uv0.Add(uv0); _uv1.Add(uv1); _normals.Add(normal);
    }

    public void AddVert(UIVertex v) => AddVert(v.Position, v.Color, v.Uv0, v.Uv1, v.Normal);

    public void AddTriangle(int a, int b, int c)
    {
        int n = _positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers to a vertex that was not added ({n} vertices).");
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right order) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = _positions.Count;
        for (int i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexQuad(UIVertex[] quad) => AddUIVertexQuad((ReadOnlySpan<UIVertex>)quad);

    /// <summary>Adds a list where every three vertices form a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        if (verts.Count % 3 != 0) throw new ArgumentException("A triangle stream has a multiple of three vertices.", nameof(verts));
        int start = _positions.Count;
        for (int i = 0; i < verts.Count; i++) AddVert(verts[i]);
        for (int i = 0; i < verts.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Adds vertices with indices relative to the first of them.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = _positions.Count;
        for (int i = 0; i < verts.Count; i++) AddVert(verts[i]);
        for (int i = 0; i < indices.Count; i++)
        {
            if ((uint)indices[i] >= (uint)verts.Count) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} is outside the {verts.Count} vertices.");
            _indices.Add(start + indices[i]);
        }
    }

    /// <summary>Writes the mesh as a triangle list: three vertices per triangle (shared vertices repeat).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < _indices.Count; i++)
        {
            var v = new UIVertex();
            PopulateUIVertex(ref v, _indices[i]);
            stream.Add(v);
        }
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        vertex.Position = _positions[i];
        vertex.Color = _colors[i];
        vertex.Uv0 = _uv0[i];
        vertex.Uv1 = _uv1[i];
        vertex.Normal = _normals[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        _positions[i] = vertex.Position;
        _colors[i] = vertex.Color;
        _uv0[i] = vertex.Uv0;
        _uv1[i] = vertex.Uv1;
        _normals[i] = vertex.Normal;
    }

    /// <summary>Copies the built mesh into mesh data (replacing its contents).</summary>
    public void FillMesh(MeshData mesh)
    {
        mesh.Positions.Clear(); mesh.Colors.Clear(); mesh.Uv0.Clear(); mesh.Uv1.Clear(); mesh.Normals.Clear(); mesh.Indices.Clear();
        mesh.Positions.AddRange(_positions);
        mesh.Colors.AddRange(_colors);
        mesh.Uv0.AddRange(_uv0);
        mesh.Uv1.AddRange(_uv1);
        mesh.Normals.AddRange(_normals);
        mesh.Indices.AddRange(_indices);
        mesh.MarkChanged();
    }
}

/// <summary>A component that rewrites the mesh of the graphic on its object after the graphic built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
