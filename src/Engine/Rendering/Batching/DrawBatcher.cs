using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges consecutive draw items of an overlay pass into as few draw calls as possible. Items
/// merge when they use the same material and texture and the same clip rectangle; differing tints
/// are baked into the vertex colours (when both lie in 0..1). List order is kept, so what is drawn
/// on top stays on top. Merged vertices are transformed into world space by each item's model
/// matrix. The batch meshes are pooled: after warm-up, building batches allocates nothing.
/// </summary>
public sealed class DrawBatcher
{
    private readonly List<DrawBatch> _batches = new();
    private readonly List<MeshData> _meshPool = new();
    private int _meshesUsed;
    private bool _tintBaked;

    public int BatchCount => _batches.Count;

    public DrawBatch GetBatch(int index) => _batches[index];

    /// <summary>Number of items the last <see cref="Build"/> read.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Replaces the batches with those of the given pass's items.</summary>
    public void Build(RenderPass pass) => Build(pass.Items);

    public void Build(List<DrawItem> items)
    {
        _batches.Clear();
        _meshesUsed = 0;
        ItemCount = items.Count;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh is null || item.Mesh.VertexCount == 0 || item.Mesh.Indices.Count == 0) continue;
            var texture = EffectiveTexture(item);
            int last = _batches.Count - 1;
            if (last >= 0 && CanJoin(_batches[last], item, texture)) Join(last, item);
            else
            {
                _batches.Add(new DrawBatch
                {
                    Mesh = item.Mesh, Model = item.Model, Material = item.Material, Texture = texture,
                    Tint = item.Tint, Clip = item.Clip, FirstItem = i, ItemCount = 1,
                });
            }
        }
    }

    /// <summary>The texture an item samples: its own, else its material's main texture.</summary>
    public static Texture? EffectiveTexture(in DrawItem item) => item.Texture ?? item.Material?.MainTexture;

    private bool CanJoin(in DrawBatch batch, in DrawItem item, Texture? texture)
    {
        if (!ReferenceEquals(batch.Material, item.Material) || !ReferenceEquals(batch.Texture, texture)) return false;
        if (!Nullable.Equals(batch.Clip, item.Clip)) return false;
        if (batch.Tint == item.Tint) return true;
        // Different tints merge only when both can be baked into byte vertex colours exactly.
        return IsBakeable(batch.Tint) && IsBakeable(item.Tint);
    }

    private static bool IsBakeable(Color c) =>
        c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;

    private void Join(int index, in DrawItem item)
    {
        var batch = _batches[index];
        if (batch.ItemCount == 1)
        {
            // Second item: move the first into a pooled world-space mesh.
            var merged = RentMesh();
            _tintBaked = false;
            Append(merged, batch.Mesh, batch.Model, Color.White);
            batch.Mesh = merged;
            batch.Model = Matrix4x4.Identity;
        }
        if (!_tintBaked && batch.Tint != item.Tint)
        {
            // Tints differ from here on: bake the shared tint into what the batch holds so far.
            BakeTint(batch.Mesh, 0, batch.Mesh.VertexCount, batch.Tint);
            batch.Tint = Color.White;
            _tintBaked = true;
        }
        Append(batch.Mesh, item.Mesh, item.Model, _tintBaked ? item.Tint : Color.White);
        batch.ItemCount++;
        _batches[index] = batch;
    }

    private MeshData RentMesh()
    {
        if (_meshesUsed == _meshPool.Count) _meshPool.Add(new MeshData());
        var m = _meshPool[_meshesUsed++];
        m.Clear();
        return m;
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
        target.MarkChanged();
    }

    private static void BakeTint(MeshData mesh, int from, int to, Color tint)
    {
        var colors = mesh.Colors;
        for (int i = from; i < to; i++) colors[i] = Multiply(colors[i], tint);
        mesh.MarkChanged();
    }

    private static Color32 Multiply(Color32 c, Color tint) => new(
        (byte)MathF.Round(c.R * tint.R), (byte)MathF.Round(c.G * tint.G),
        (byte)MathF.Round(c.B * tint.B), (byte)MathF.Round(c.A * tint.A));
}
