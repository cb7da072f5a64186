using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges consecutive draw items of an overlay pass into as few draw calls as possible. Items
/// merge when they use the same material and texture and the same clip rectangle; differing tints
/// are baked into the vertex colours (when both lie in 0..1). List order is kept, so what is drawn
/// on top stays on top. Merged vertices are transformed into world space by each item's model
/// matrix. The batch meshes are pooled: after warm-up, building batches allocates nothing.
/// </summary>
/// <remarks>
/// A merged batch whose items are the same as in the previous build (same meshes at the same
/// versions, same matrices and tints) keeps its mesh untouched, version included, so a backend
/// that keeps uploaded copies uploads nothing for it. When the batch holds the same meshes with
/// the same sizes but some moved, were tinted or edited, only their parts of the merged mesh are
/// rewritten and marked as changed ranges, so a backend re-sends only those.
/// </remarks>
public sealed class DrawBatcher
{
    private struct SourceKey
    {
        public MeshData Mesh;
        public int Version;
        public Matrix4x4 Model;
        public Color Tint;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public bool HasNormals;

        public readonly bool SameShape(in DrawItem item) =>
            ReferenceEquals(Mesh, item.Mesh) && VertexCount == item.Mesh.VertexCount && IndexCount == item.Mesh.Indices.Count
            && HasNormals == item.Mesh.Normals.Count >= item.Mesh.VertexCount;

        public readonly bool Same(in DrawItem item) => Version == item.Mesh.Version && Tint == item.Tint && Model == item.Model;
    }

    /// <summary>A pooled merged mesh and the items it was last built from.</summary>
    private sealed class Merged
    {
        public readonly MeshData Mesh = new();
        public readonly List<SourceKey> Sources = new();
        public bool Baked;
    }

    private readonly List<DrawBatch> _batches = new();
    private readonly List<Merged> _pool = new();
    private int _mergedUsed;

    public int BatchCount => _batches.Count;

    public DrawBatch GetBatch(int index) => _batches[index];

    /// <summary>Number of items the last <see cref="Build"/> read.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Vertices the last <see cref="Build"/> wrote into merged meshes (0 when nothing changed).</summary>
    public int VerticesRebuilt { get; private set; }

    /// <summary>Replaces the batches with those of the given pass's items.</summary>
    public void Build(RenderPass pass) => Build(pass.Items);

    public void Build(List<DrawItem> items)
    {
        _batches.Clear();
        _mergedUsed = 0;
        VerticesRebuilt = 0;
        ItemCount = items.Count;
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            if (!HasGeometry(first)) { i++; continue; }
            var texture = EffectiveTexture(first);
            // Group the run of items that can share one draw call (empty items do not break it).
            bool sameTint = true, bakeable = IsBakeable(first.Tint);
            int count = 1, end = i + 1;
            for (int j = i + 1; j < items.Count; j++)
            {
                var item = items[j];
                if (!HasGeometry(item)) { end = j + 1; continue; }
                if (!ReferenceEquals(first.Material, item.Material) || !ReferenceEquals(texture, EffectiveTexture(item))
                    || !Nullable.Equals(first.Clip, item.Clip)) break;
                bool equalTint = sameTint && item.Tint == first.Tint;
                if (!equalTint && !(bakeable && IsBakeable(item.Tint))) break;
                sameTint = equalTint;
                count++;
                end = j + 1;
            }
            var batch = new DrawBatch
            {
                Mesh = first.Mesh, Model = first.Model, Material = first.Material, Texture = texture,
                Tint = first.Tint, Clip = first.Clip, FirstItem = i, ItemCount = count,
            };
            if (count > 1)
            {
                batch.Mesh = MergedMesh(items, i, end, baked: !sameTint);
                batch.Model = Matrix4x4.Identity;
                if (!sameTint) batch.Tint = Color.White;
            }
            _batches.Add(batch);
            i = end;
        }
    }

    /// <summary>The texture an item samples: its own, else its material's main texture.</summary>
    public static Texture? EffectiveTexture(in DrawItem item) => item.Texture ?? item.Material?.MainTexture;

    private static bool HasGeometry(in DrawItem item) =>
        item.Mesh is not null && item.Mesh.VertexCount > 0 && item.Mesh.Indices.Count > 0;

    private static bool IsBakeable(Color c) =>
        c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;

    /// <summary>The pooled mesh of this frame's next merged batch, rebuilt (in part or whole) only when its items changed.</summary>
    private MeshData MergedMesh(List<DrawItem> items, int from, int end, bool baked)
    {
        if (_mergedUsed == _pool.Count) _pool.Add(new Merged());
        var merged = _pool[_mergedUsed++];
        if (merged.Baked == baked && SameShape(merged.Sources, items, from, end))
        {
            RewriteChanged(merged, items, from, end);
            return merged.Mesh;
        }

        merged.Baked = baked;
        merged.Sources.Clear();
        var mesh = merged.Mesh;
        mesh.Clear();
        for (int i = from; i < end; i++)
        {
            var item = items[i];
            if (!HasGeometry(item)) continue;
            merged.Sources.Add(new SourceKey
            {
                Mesh = item.Mesh, Version = item.Mesh.Version, Model = item.Model, Tint = item.Tint,
                VertexStart = mesh.VertexCount, VertexCount = item.Mesh.VertexCount,
                IndexStart = mesh.Indices.Count, IndexCount = item.Mesh.Indices.Count,
                HasNormals = item.Mesh.Normals.Count >= item.Mesh.VertexCount,
            });
            Append(mesh, item.Mesh, item.Model, baked ? item.Tint : Color.White);
        }
        mesh.MarkChanged();
        VerticesRebuilt += mesh.VertexCount;
        return mesh;
    }

    /// <summary>Whether the run holds the same meshes, with the same sizes, as the merged mesh was built from.</summary>
    private static bool SameShape(List<SourceKey> sources, List<DrawItem> items, int from, int end)
    {
        int k = 0;
        for (int i = from; i < end; i++)
        {
            var item = items[i];
            if (!HasGeometry(item)) continue;
            if (k == sources.Count || !sources[k++].SameShape(item)) return false;
        }
        return k == sources.Count;
    }

    /// <summary>Rewrites, in place, the parts of the merged mesh whose item moved, was tinted or was edited.</summary>
    private void RewriteChanged(Merged merged, List<DrawItem> items, int from, int end)
    {
        int k = 0;
        for (int i = from; i < end; i++)
        {
            var item = items[i];
            if (!HasGeometry(item)) continue;
            int index = k++;
            var key = merged.Sources[index];
            if (key.Same(item)) continue;
            Overwrite(merged.Mesh, key, item.Mesh, item.Model, merged.Baked ? item.Tint : Color.White);
            key.Version = item.Mesh.Version;
            key.Model = item.Model;
            key.Tint = item.Tint;
            merged.Sources[index] = key;
            merged.Mesh.MarkChanged(key.VertexStart, key.VertexCount, key.IndexStart, key.IndexCount);
            VerticesRebuilt += key.VertexCount;
        }
    }

    private static void Overwrite(MeshData target, in SourceKey key, MeshData source, in Matrix4x4 model, Color tint)
    {
        bool identity = model.IsIdentity;
        bool targetNormals = target.Normals.Count > 0;
        int at = key.VertexStart;
        for (int i = 0; i < key.VertexCount; i++)
        {
            var p = source.Positions[i];
            target.Positions[at + i] = identity ? p : Vector3.Transform(p, model);
            var c = i < source.Colors.Count ? source.Colors[i] : new Color32(255, 255, 255, 255);
            target.Colors[at + i] = tint == Color.White ? c : Multiply(c, tint);
            target.Uv0[at + i] = i < source.Uv0.Count ? source.Uv0[i] : default;
            target.Uv1[at + i] = i < source.Uv1.Count ? source.Uv1[i] : default;
            if (targetNormals)
            {
                var nrm = key.HasNormals ? source.Normals[i] : new Vector3(0, 0, -1);
                target.Normals[at + i] = identity || !key.HasNormals ? nrm : Vector3.Normalize(Vector3.TransformNormal(nrm, model));
            }
        }
        var idx = source.Indices;
        for (int i = 0; i < key.IndexCount; i++) target.Indices[key.IndexStart + i] = idx[i] + at;
    }

    private static void Append(MeshData target, MeshData source, in Matrix4x4 model, Color tint)
    {
        int baseVertex = target.VertexCount;
        int n = source.VertexCount;
        bool identity = model.IsIdentity;
        bool hasNormals = source.Normals.Count >= n;
        bool needNormals = hasNormals || target.Normals.Count > 0;
        if (needNormals && target.Normals.Count < baseVertex)
            for (int i = target.Normals.Count; i < baseVertex; i++) target.Normals.Add(new Vector3(0, 0, -1));
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            target.Positions.Add(identity ? p : Vector3.Transform(p, model));
            var c = i < source.Colors.Count ? source.Colors[i] : new Color32(255, 255, 255, 255);
            target.Colors.Add(tint == Color.White ? c : Multiply(c, tint));
            target.Uv0.Add(i < source.Uv0.Count ? source.Uv0[i] : default);
            target.Uv1.Add(i < source.Uv1.Count ? source.Uv1[i] : default);
            if (needNormals)
            {
                var nrm = hasNormals ? source.Normals[i] : new Vector3(0, 0, -1);
                target.Normals.Add(identity || !hasNormals ? nrm : Vector3.Normalize(Vector3.TransformNormal(nrm, model)));
            }
        }
        var idx = source.Indices;
        for (int i = 0; i < idx.Count; i++) target.Indices.Add(idx[i] + baseVertex);
    }

    private static Color32 Multiply(Color32 c, Color tint) => new(
        (byte)MathF.Round(c.R * tint.R), (byte)MathF.Round(c.G * tint.G),
        (byte)MathF.Round(c.B * tint.B), (byte)MathF.Round(c.A * tint.A));
}
