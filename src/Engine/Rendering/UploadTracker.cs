namespace Engine.Rendering;

/// <summary>
/// Counts what a GPU backend that keeps uploaded copies would send each frame: overlay passes are
/// batched as the window backend batches them, and a mesh or texture counts as uploaded when its
/// version differs from the one last seen (a mesh whose changes carry ranges counts only those
/// ranges, as the window backend sends only them). Used headless to measure upload traffic without a GPU.
/// </summary>
public sealed class UploadTracker
{
    private readonly DrawBatcher _batcher = new();
    private readonly Dictionary<MeshData, (int Version, int Vertices, int Indices)> _meshVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, int> _textureVersions = new(ReferenceEqualityComparer.Instance);

    /// <summary>Vertices uploaded by the last frame.</summary>
    public int VerticesUploaded { get; private set; }

    /// <summary>Vertices the batcher merged anew in the last frame.</summary>
    public int VerticesRebuilt { get; private set; }

    /// <summary>Texture bytes (the textures' pixel data) uploaded by the last frame.</summary>
    public long TextureBytesUploaded { get; private set; }

    /// <summary>Draw calls the last frame would issue.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        VerticesUploaded = 0;
        VerticesRebuilt = 0;
        TextureBytesUploaded = 0;
        DrawCalls = 0;
    }

    public void Pass(RenderPass pass)
    {
        if (pass.Overlay)
        {
            _batcher.Build(pass);
            VerticesRebuilt += _batcher.VerticesRebuilt;
            for (int i = 0; i < _batcher.BatchCount; i++)
            {
                var b = _batcher.GetBatch(i);
                Draw(b.Mesh, b.Texture);
            }
            return;
        }
        var items = pass.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh is null || item.Mesh.Indices.Count == 0) continue;
            Draw(item.Mesh, DrawBatcher.EffectiveTexture(item));
        }
    }

    private static int ChangedVertices(MeshData mesh, int since)
    {
        Span<MeshRange> ranges = stackalloc MeshRange[MeshData.RangeHistory];
        int count = mesh.ChangedRangesSince(since, ranges);
        if (count < 0) return mesh.VertexCount;
        int n = 0;
        for (int i = 0; i < count; i++) n += ranges[i].VertexCount;
        return n;
    }

    private void Draw(MeshData mesh, Texture? texture)
    {
        DrawCalls++;
        bool known = _meshVersions.TryGetValue(mesh, out var seen);
        if (!known || seen.Version != mesh.Version)
        {
            _meshVersions[mesh] = (mesh.Version, mesh.VertexCount, mesh.Indices.Count);
            VerticesUploaded += known && seen.Vertices == mesh.VertexCount && seen.Indices == mesh.Indices.Count
                ? ChangedVertices(mesh, seen.Version) : mesh.VertexCount;
        }
        if (texture is Texture2D t && (!_textureVersions.TryGetValue(t, out int tv) || tv != t.Version))
        {
            _textureVersions[t] = t.Version;
            TextureBytesUploaded += t.Pixels.Length;
        }
    }
}
