/*
 * Stores geometry in private arrays that callers see only as copies, and turns it into draw data
 * per sub-mesh on demand. The array setters check their input, store a clone and call Changed,
 * which raises Version; GetMeshData compares that number with the one its cached data was built
 * from and refills only on a difference. Positions come first, because colours, UVs, normals and
 * triangle indices are checked against the vertex count at the moment they are assigned.
 * CombineMeshes and Copy write the arrays directly, past those checks, so they must keep them
 * consistent themselves.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry: vertex positions with optional colours, two UV sets and normals, and one
/// index list per sub-mesh. Front faces wind clockwise as seen from the viewer.
/// Backends draw it through <see cref="GetMeshData"/>, rebuilt only when the mesh changed.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color32[] _colors = Array.Empty<Color32>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    /// <summary>
    /// Holds at least one entry at all times. _data and _dataVersion run parallel to it by sub-mesh
    /// index, so the three must be resized together, as SubMeshCount and Clear do.
    /// </summary>
    private int[][] _subMeshes = { Array.Empty<int>() };
    private Bounds _bounds;
    private MeshData?[] _data = new MeshData?[1];
    /// <summary>
    /// Version each _data entry was filled from; -1 means not built yet, which cannot match Version
    /// because that counts up from 0.
    /// </summary>
    private int[] _dataVersion = { -1 };

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>Increases with every change; draw data built from another version is rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the mesh as changing often (a hint for backends that upload it).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => _vertices.Length;

    /// <summary>Copies of the positions; assigning replaces them and recalculates the bounds.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Checked before anything is stored, so a rejected array leaves the mesh as it was. To
            // shrink a mesh, reduce the triangles or call Clear first. Only the upper limit is
            // tested, since CheckTriangles already kept negative indices out.
            foreach (var tris in _subMeshes)
                foreach (int i in tris)
                    if (i >= value.Length)
                        throw new ArgumentException("Mesh.vertices is too small: the triangles reference more vertices than supplied.");
            // Colours, UVs and normals are not resized here, so they can end up shorter or longer
            // than the positions until they are assigned again; GetMeshData pads the short ones.
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Color[] Colors
    {
        get => Array.ConvertAll(_colors, c => c.ToColor());
        // Colours are stored only as Color32, so what the getter returns has been through
        // ToColor32 and back. Null counts as empty.
        set => Colors32 = Array.ConvertAll(value ?? Array.Empty<Color>(), c => c.ToColor32());
    }

    public Color32[] Colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = CheckLength(value, "colors"); Changed(); }
    }

    public Vector2[] Uv { get => (Vector2[])_uv.Clone(); set { _uv = CheckLength(value, "uv"); Changed(); } }
    public Vector2[] Uv2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = CheckLength(value, "uv2"); Changed(); } }
    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = CheckLength(value, "normals"); Changed(); } }

    /// <summary>The indices of all sub-meshes together; assigning makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return (int[])_subMeshes[0].Clone();
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            // Validated before SubMeshCount drops the other sub-meshes, so bad input does not lose
            // them.
            var tris = CheckTriangles(value);
            SubMeshCount = 1;
            _subMeshes[0] = tris;
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            if (value == _subMeshes.Length) return;
            int old = _subMeshes.Length;
            // Shrinking discards the sub-meshes at the end; growing leaves null slots, which the
            // next loop replaces with empty arrays.
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++) _subMeshes[i] = Array.Empty<int>();
            Array.Resize(ref _data, value);
            Array.Resize(ref _dataVersion, value);
            // Array.Resize fills new slots with 0, which is a real version number, so they are
            // marked as not built by hand.
            for (int i = old; i < value; i++) _dataVersion[i] = -1;
            Changed();
        }
    }

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Sub-mesh {subMesh} is out of range (the mesh has {_subMeshes.Length}).");
        _subMeshes[subMesh] = CheckTriangles(triangles);
        Changed();
    }

    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh) => SetTriangles(triangles.ToArray(), subMesh);

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public int GetIndexCount(int subMesh) => _subMeshes[subMesh].Length;

    public void SetVertices(IReadOnlyList<Vector3> v) => Vertices = v.ToArray();
    public void SetColors(IReadOnlyList<Color32> c) => Colors32 = c.ToArray();
    public void SetColors(IReadOnlyList<Color> c) => Colors = c.ToArray();
    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        if (channel == 0) Uv = uvs.ToArray();
        else if (channel == 1) Uv2 = uvs.ToArray();
        else throw new ArgumentOutOfRangeException(nameof(channel), "UV channels 0 and 1 are supported.");
    }
    public void SetNormals(IReadOnlyList<Vector3> n) => Normals = n.ToArray();

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get => _bounds; set => _bounds = value; }

    /// <summary>
    /// Needs no Changed call of its own, as GetMeshData puts no bounds into the draw data. A mesh
    /// without vertices gets the default box.
    /// </summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The cross product is twice as long as the triangle's area, so adding it
                // unnormalised makes larger triangles count for more. With a = (0,0,0), b =
                // (0,1,0), c = (1,0,0) it is (0,0,-1), toward a viewer who sees the points run
                // clockwise.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        // Vertices that no triangle uses, or whose face normals cancel out, keep a zero normal;
        // normalising a zero vector would give NaN.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.Zero;
        _normals = n;
        Changed();
    }

    /// <summary>Removes all vertex data and indices.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _vertices = Array.Empty<Vector3>();
        _colors = Array.Empty<Color32>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _normals = Array.Empty<Vector3>();
        _subMeshes = new[] { Array.Empty<int>() };
        // Dropping the cached objects means that the next GetMeshData returns a new MeshData; one
        // handed out earlier is no longer refilled. Version goes on counting rather than
        // restarting.
        _data = new MeshData?[1];
        _dataVersion = new[] { -1 };
        _bounds = default;
        Changed();
    }

    /// <summary>
    /// Replaces this mesh with the given meshes, each transformed by its matrix (when useMatrices).
    /// With mergeSubMeshes all triangles go into one sub-mesh; otherwise each instance's sub-mesh
    /// becomes a sub-mesh of the result.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        // The result is gathered in new lists and stored only after both passes, so this mesh may
        // itself be among the sources.
        var verts = new List<Vector3>();
        var colors = new List<Color32>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var normals = new List<Vector3>();
        var subs = new List<List<int>>();
        // The first pass finds which attributes any source has. The second then pads sources that
        // lack one, with white, zero UVs or zero normals, so each list in use stays as long as the
        // vertex list.
        bool anyColors = false, anyUv = false, anyUv2 = false, anyNormals = false;
        foreach (var ci in combine)
        {
            if (ci.Mesh is null || ci.Mesh.IsDestroyed) continue;
            var m = ci.Mesh;
            anyColors |= m._colors.Length > 0; anyUv |= m._uv.Length > 0; anyUv2 |= m._uv2.Length > 0; anyNormals |= m._normals.Length > 0;
        }
        foreach (var ci in combine)
        {
            if (ci.Mesh is null || ci.Mesh.IsDestroyed) continue;
            var m = ci.Mesh;
            // Indices of this source shift by the vertices already added: after a 4-vertex mesh,
            // index 2 becomes 6.
            int baseIndex = verts.Count;
            var matrix = useMatrices ? ci.Transform : Matrix4x4.Identity;
            var normalMatrix = NormalMatrix(matrix);
            // All vertices of the source are copied, even when SubMeshIndex picks just one of its
            // sub-meshes.
            for (int i = 0; i < m._vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(m._vertices[i], matrix));
                if (anyColors) colors.Add(i < m._colors.Length ? m._colors[i] : new Color32(255, 255, 255, 255));
                if (anyUv) uv.Add(i < m._uv.Length ? m._uv[i] : Vector2.Zero);
                if (anyUv2) uv2.Add(i < m._uv2.Length ? m._uv2[i] : Vector2.Zero);
                if (anyNormals)
                {
                    var nrm = i < m._normals.Length ? Vector3.TransformNormal(m._normals[i], normalMatrix) : Vector3.Zero;
                    normals.Add(nrm.LengthSquared() > 0 ? Vector3.Normalize(nrm) : nrm);
                }
            }
            int first = ci.SubMeshIndex < 0 ? 0 : ci.SubMeshIndex;
            int last = ci.SubMeshIndex < 0 ? m._subMeshes.Length - 1 : ci.SubMeshIndex;
            // An index past the source's last sub-mesh adds no triangles and no sub-mesh, though
            // its vertices are already in.
            for (int s = first; s <= last && s < m._subMeshes.Length; s++)
            {
                List<int> target;
                if (mergeSubMeshes) { if (subs.Count == 0) subs.Add(new List<int>()); target = subs[0]; }
                else { target = new List<int>(); subs.Add(target); }
                foreach (int idx in m._subMeshes[s]) target.Add(idx + baseIndex);
            }
        }
        Clear();
        _vertices = verts.ToArray();
        _colors = colors.ToArray();
        _uv = uv.ToArray();
        _uv2 = uv2.ToArray();
        _normals = normals.ToArray();
        // SubMeshCount rejects 0, so a result without sub-meshes gets an empty one.
        if (subs.Count == 0) subs.Add(new List<int>());
        SubMeshCount = subs.Count;
        for (int s = 0; s < subs.Count; s++) _subMeshes[s] = subs[s].ToArray();
        RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// The inverse transpose keeps normals perpendicular under uneven scale: scaling X by 2 turns
    /// the normal (1,1,0) into (0.5,1,0). The length changes, so CombineMeshes normalises
    /// afterwards. A matrix that cannot be inverted, such as one with a zero scale, is used as it
    /// is, without translation.
    /// </summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0f;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    /// <summary>
    /// Draw data for one sub-mesh: all vertices (white where no colours) and that sub-mesh's
    /// indices. The same object is returned until the mesh changes, then refilled in place.
    /// </summary>
    public MeshData GetMeshData(int subMesh = 0)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        var data = _data[subMesh] ??= new MeshData();
        // The returned object is shared between calls, so a caller that needs a lasting snapshot
        // must copy it.
        if (_dataVersion[subMesh] == Version) return data;
        data.Clear();
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < _vertices.Length; i++)
        {
            data.AddVertex(_vertices[i], i < _colors.Length ? _colors[i] : white,
                i < _uv.Length ? _uv[i] : Vector2.Zero, i < _uv2.Length ? _uv2[i] : Vector2.Zero);
            data.Normals.Add(i < _normals.Length ? _normals[i] : Vector3.Zero);
        }
        data.Indices.AddRange(_subMeshes[subMesh]);
        data.MarkChanged();
        _dataVersion[subMesh] = Version;
        return data;
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        // Sizes the sub-mesh and cache arrays together before they are filled. Draw data is not
        // copied; the new mesh builds its own.
        m.SubMeshCount = _subMeshes.Length;
        for (int i = 0; i < _subMeshes.Length; i++) m._subMeshes[i] = (int[])_subMeshes[i].Clone();
        m.Changed();
        return m;
    }

    private void Changed() => Version++;

    /// <summary>
    /// Null or empty input removes the attribute; otherwise the length must match, so 4 vertices
    /// accept 0 or 4 values. The clone keeps later edits to the caller's array from changing the
    /// mesh without raising Version.
    /// </summary>
    private T[] CheckLength<T>(T[]? values, string what)
    {
        values ??= Array.Empty<T>();
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"Mesh.{what} is out of bounds. The supplied array needs to be the same size as the Mesh.vertices array.");
        return (T[])values.Clone();
    }

    /// <summary>
    /// Unlike CheckLength this rejects null; an empty array passes and gives a sub-mesh without
    /// triangles.
    /// </summary>
    private int[] CheckTriangles(int[]? tris)
    {
        ArgumentNullException.ThrowIfNull(tris);
        if (tris.Length % 3 != 0) throw new ArgumentException("The number of supplied triangle indices must be a multiple of 3.");
        foreach (int i in tris)
            if (i < 0 || i >= _vertices.Length)
                throw new ArgumentException($"Triangle index {i} references out of bounds vertices (vertex count {_vertices.Length}).");
        return (int[])tris.Clone();
    }
}

/// <summary>One mesh placed by a matrix, for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh? Mesh;
    /// <summary>Row-vector local-to-result matrix (e.g. a transform's LocalToWorldMatrix); set it, the default is all zeros.</summary>
    public Matrix4x4 Transform;
    /// <summary>Sub-mesh to take; -1 takes all of them.</summary>
    public int SubMeshIndex;

    /// <summary>
    /// Takes all sub-meshes by default, whereas a struct made without this constructor has
    /// SubMeshIndex 0 and takes only the first.
    /// </summary>
    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = -1)
    {
        Mesh = mesh; Transform = transform; SubMeshIndex = subMeshIndex;
    }
}
