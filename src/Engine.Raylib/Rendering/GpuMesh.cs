/*
 * Keeps a vertex array in step with a MeshData while sending as little as it can, then draws it.
 * Upload takes one of three routes: nothing when the version matches, changed ranges when the
 * sizes are equal too, or a full refill. Both sending routes lay the data out in the caller's
 * MeshScratch and hand it to GL before returning, so one scratch can serve several meshes in turn.
 * Draw relies on the DrawCount and layout, indexed or expanded, left by the last full upload, so
 * Upload has to come first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of one <see cref="MeshData"/>: a vertex array with one buffer per attribute and
/// 16-bit indices. Re-uploaded when the mesh's version changes; buffers grow geometrically and are
/// updated in place while they fit. Meshes of more than 65535 vertices are drawn unindexed
/// (expanded once per version), since rlgl draws 16-bit indices. When the mesh marked its changes
/// with ranges and its sizes stayed the same, only those ranges are sent.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// The ids are 0 until Create runs and again after Release. _vao stands for the whole set when
    /// the code tests whether buffers exist.
    /// </summary>
    private uint _vao, _positions, _uv0, _normals, _colors, _uv1, _indices;
    /// <summary>
    /// Counted in elements, not bytes; the vertex capacity applies to each attribute buffer alike.
    /// </summary>
    private int _vertexCapacity, _indexCapacity;
    private int _uploadedVersion = int.MinValue;
    /// <summary>
    /// Sizes at the last full indexed upload. The value -1 matches no mesh, so it closes the range
    /// route before the first upload and after an expanded one.
    /// </summary>
    private int _uploadedVertices = -1, _uploadedIndices = -1;
    private bool _expanded;

    /// <summary>
    /// Indices to draw, or vertices when the mesh is expanded. Range uploads leave it alone because
    /// they require unchanged sizes.
    /// </summary>
    public int DrawCount { get; private set; }
    public int LastUsedFrame { get; set; }

    /// <summary>Uploads the mesh when its version changed; returns the number of vertices sent (0 when it was current).</summary>
    public int Upload(MeshData mesh, MeshScratch scratch)
    {
        if (_uploadedVersion == mesh.Version && _vao != 0) return 0;
        // Ranges are in the mesh's own vertex numbering. An expanded copy holds one vertex per
        // index, so the same range would land on the wrong slots there.
        if (_vao != 0 && !_expanded && mesh.VertexCount == _uploadedVertices && mesh.Indices.Count == _uploadedIndices)
        {
            Span<MeshRange> ranges = stackalloc MeshRange[MeshData.RangeHistory];
            int count = mesh.ChangedRangesSince(_uploadedVersion, ranges);
            // A negative count falls through to the full upload. A count of zero still records the
            // new version but sends nothing.
            if (count >= 0)
            {
                _uploadedVersion = mesh.Version;
                return UploadRanges(mesh, scratch, ranges[..count]);
            }
        }
        _uploadedVersion = mesh.Version;
        int n = mesh.VertexCount;
        // 65536 vertices still fit, since the highest index is then 65535; 65537 is the first
        // count to be expanded.
        _expanded = n > ushort.MaxValue + 1;
        if (_expanded) scratch.Expand(mesh); else scratch.Fill(mesh);
        // After Expand, Indices16Count is the number of vertices written: 70000 vertices with
        // 300000 indices become 300000 vertices and no index data.
        int vertexCount = _expanded ? scratch.Indices16Count : n;
        int indexCount = _expanded ? 0 : mesh.Indices.Count;
        // If either capacity is too small, the whole set is replaced. The old contents can go,
        // because everything that will be drawn is rewritten below.
        if (_vao == 0 || vertexCount > _vertexCapacity || indexCount > _indexCapacity)
        {
            Release();
            _vertexCapacity = Grow(vertexCount);
            _indexCapacity = Grow(indexCount);
            Create();
        }
        // The element buffer binding is part of the bound vertex array's state, so this array is
        // bound before the index update touches that binding.
        Rlgl.EnableVertexArray(_vao);
        Update(_positions, scratch.Positions, vertexCount);
        Update(_uv0, scratch.Uv0, vertexCount);
        Update(_normals, scratch.Normals, vertexCount);
        Update(_colors, scratch.Colors, vertexCount);
        Update(_uv1, scratch.Uv1, vertexCount);
        if (!_expanded && indexCount > 0)
            fixed (ushort* p = scratch.Indices16) Rlgl.UpdateVertexBufferElements(_indices, p, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        DrawCount = _expanded ? vertexCount : indexCount;
        _uploadedVertices = _expanded ? -1 : n;
        _uploadedIndices = _expanded ? -1 : indexCount;
        return vertexCount;
    }

    private int UploadRanges(MeshData mesh, MeshScratch scratch, ReadOnlySpan<MeshRange> ranges)
    {
        int sent = 0;
        Rlgl.EnableVertexArray(_vao);
        foreach (var r in ranges)
        {
            // Only the slots inside the range are filled, and exactly those are sent to the same
            // offsets, so data left elsewhere in the scratch by another mesh does not reach the
            // buffers.
            scratch.FillRange(mesh, r);
            int from = r.VertexStart, count = r.VertexCount;
            Update(_positions, scratch.Positions, from, count);
            Update(_uv0, scratch.Uv0, from, count);
            Update(_normals, scratch.Normals, from, count);
            Update(_colors, scratch.Colors, from, count);
            Update(_uv1, scratch.Uv1, from, count);
            int indexCount = r.IndexEnd - r.IndexStart;
            if (indexCount > 0)
                fixed (ushort* p = &scratch.Indices16[r.IndexStart])
                    Rlgl.UpdateVertexBufferElements(_indices, p, indexCount * sizeof(ushort), r.IndexStart * sizeof(ushort));
            sent += count;
        }
        Rlgl.DisableVertexArray();
        return sent;
    }

    /// <summary>Draws the whole mesh with the currently bound program and textures.</summary>
    public void Draw()
    {
        if (DrawCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (_expanded) Rlgl.DrawVertexArray(0, DrawCount);
        else Rlgl.DrawVertexArrayElements(0, DrawCount, null);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Doubles from 64 until the need is met, so small growth rarely forces new buffers: 0 gives
    /// 64, 100 gives 128, 5000 gives 8192.
    /// </summary>
    private static int Grow(int needed)
    {
        int c = 64;
        while (c < needed) c *= 2;
        return c;
    }

    /// <summary>
    /// Allocates empty buffers at the current capacities, which must be set first. The array stays
    /// bound throughout so that it records each attribute and the element buffer.
    /// </summary>
    private void Create()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positions = Attribute(GlConstants.AttribPosition, 3, GlConstants.Float, false, sizeof(Vector3));
        _uv0 = Attribute(GlConstants.AttribUv0, 2, GlConstants.Float, false, sizeof(Vector2));
        _normals = Attribute(GlConstants.AttribNormal, 3, GlConstants.Float, false, sizeof(Vector3));
        _colors = Attribute(GlConstants.AttribColor, 4, GlConstants.UnsignedByte, true, sizeof(Color32));
        _uv1 = Attribute(GlConstants.AttribUv1, 2, GlConstants.Float, false, sizeof(Vector2));
        if (_indexCapacity > 0) _indices = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private uint Attribute(uint slot, int components, int type, bool normalized, int stride)
    {
        uint buffer = Rlgl.LoadVertexBuffer(null, _vertexCapacity * stride, true);
        // The attribute captures the buffer that the load just left bound, so these two calls must
        // stay together. The stride of 0 means tightly packed; the stride parameter only sizes the
        // buffer.
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return buffer;
    }

    private static void Update<T>(uint buffer, T[] data, int count) where T : unmanaged => Update(buffer, data, 0, count);

    private static void Update<T>(uint buffer, T[] data, int first, int count) where T : unmanaged
    {
        // Taking the address of the first element of an empty array would throw, so nothing to
        // send must return early.
        if (count == 0) return;
        // Size and offset are in bytes: 4 Vector3 values from element 10 are 48 bytes at offset
        // 120.
        fixed (T* p = &data[first]) Rlgl.UpdateVertexBuffer(buffer, p, count * sizeof(T), first * sizeof(T));
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_positions); Rlgl.UnloadVertexBuffer(_uv0); Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_colors); Rlgl.UnloadVertexBuffer(_uv1);
        if (_indices != 0) Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
        // Zeroed ids make a second Release do nothing and make the next Upload create a new set.
        _vao = _positions = _uv0 = _normals = _colors = _uv1 = _indices = 0;
    }

    public void Dispose() => Release();
}

/// <summary>
/// Reusable arrays that lay a mesh's attributes out contiguously, filling attributes a mesh lacks
/// (white colour, zero UVs, a normal facing the viewer).
/// </summary>
internal sealed class MeshScratch
{
    /// <summary>
    /// These arrays only grow and may be longer than the current mesh, so readers go by the mesh's
    /// counts and not by Length.
    /// </summary>
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector2[] Uv0 = Array.Empty<Vector2>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Color32[] Colors = Array.Empty<Color32>();
    public Vector2[] Uv1 = Array.Empty<Vector2>();
    public ushort[] Indices16 = Array.Empty<ushort>();
    public int Indices16Count;

    private static readonly Vector3 DefaultNormal = new(0, 0, -1);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// Lays out the whole mesh for an indexed upload. The vertex count must not exceed 65536, which
    /// Upload checks, or the cast to ushort would lose high bits.
    /// </summary>
    public void Fill(MeshData mesh)
    {
        int n = mesh.VertexCount;
        Ensure(n);
        CollectionsMarshal.AsSpan(mesh.Positions).CopyTo(Positions);
        Copy(mesh.Uv0, Uv0, n, default);
        Copy(mesh.Normals, Normals, n, DefaultNormal);
        Copy(mesh.Colors, Colors, n, White);
        Copy(mesh.Uv1, Uv1, n, default);
        int count = mesh.Indices.Count;
        if (Indices16.Length < count) Indices16 = new ushort[Math.Max(count, Indices16.Length * 2)];
        var idx = CollectionsMarshal.AsSpan(mesh.Indices);
        for (int i = 0; i < count; i++)
        {
            int v = idx[i];
            // The unsigned comparison rejects negative and too large indices at once, as -1
            // becomes 4294967295. Such an index is pointed at vertex 0.
            Indices16[i] = (uint)v < (uint)n ? (ushort)v : (ushort)0;
        }
        Indices16Count = count;
    }

    /// <summary>Lays out one changed range in place (the arrays already hold the rest of the mesh).</summary>
    public void FillRange(MeshData mesh, MeshRange r)
    {
        int n = mesh.VertexCount;
        Ensure(n);
        for (int i = r.VertexStart; i < r.VertexEnd; i++)
        {
            Positions[i] = mesh.Positions[i];
            Uv0[i] = i < mesh.Uv0.Count ? mesh.Uv0[i] : default;
            Normals[i] = i < mesh.Normals.Count ? mesh.Normals[i] : DefaultNormal;
            Colors[i] = i < mesh.Colors.Count ? mesh.Colors[i] : White;
            Uv1[i] = i < mesh.Uv1.Count ? mesh.Uv1[i] : default;
        }
        if (Indices16.Length < mesh.Indices.Count) Array.Resize(ref Indices16, mesh.Indices.Count);
        for (int i = r.IndexStart; i < r.IndexEnd; i++)
        {
            int v = mesh.Indices[i];
            Indices16[i] = (uint)v < (uint)n ? (ushort)v : (ushort)0;
        }
    }

    /// <summary>Writes one vertex per index (for meshes too large for 16-bit indices).</summary>
    public void Expand(MeshData mesh)
    {
        int n = mesh.VertexCount;
        var idx = mesh.Indices;
        Ensure(idx.Count);
        // Vertices follow index order, so drawing them in sequence gives the same triangles as the
        // indexed mesh.
        for (int i = 0; i < idx.Count; i++)
        {
            int v = (uint)idx[i] < (uint)n ? idx[i] : 0;
            Positions[i] = mesh.Positions[v];
            Uv0[i] = v < mesh.Uv0.Count ? mesh.Uv0[v] : default;
            Normals[i] = v < mesh.Normals.Count ? mesh.Normals[v] : DefaultNormal;
            Colors[i] = v < mesh.Colors.Count ? mesh.Colors[v] : White;
            Uv1[i] = v < mesh.Uv1.Count ? mesh.Uv1[v] : default;
        }
        Indices16Count = idx.Count;
    }

    /// <summary>
    /// The length of Positions stands for all five arrays, which are replaced together. Old
    /// contents are dropped, so callers must write each slot they send.
    /// </summary>
    private void Ensure(int n)
    {
        if (Positions.Length >= n) return;
        int c = Math.Max(n, Positions.Length * 2);
        Positions = new Vector3[c]; Uv0 = new Vector2[c]; Normals = new Vector3[c]; Colors = new Color32[c]; Uv1 = new Vector2[c];
    }

    private static void Copy<T>(List<T> source, T[] target, int n, T fallback)
    {
        var span = CollectionsMarshal.AsSpan(source);
        int m = Math.Min(span.Length, n);
        span[..m].CopyTo(target);
        // Fills the tail so that values from an earlier mesh do not show through: with 4 vertices
        // and 3 UVs, slot 3 gets the fallback. Surplus source entries are ignored.
        if (m < n) Array.Fill(target, fallback, m, n - m);
    }
}
