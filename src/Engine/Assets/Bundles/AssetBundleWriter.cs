using System.IO.Compression;

namespace Engine;

/// <summary>
/// Writes one bundle file. Assets are written in ordinal name order with no time stamps, so the
/// same assets always give the same bytes. An asset is deflated only when that saves at least a
/// tenth of its size (images and fonts that are compressed already are stored as they are).
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, (BundleAssetKind Kind, byte[] Bytes)> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namesIgnoringCase = new(StringComparer.OrdinalIgnoreCase);

    public AssetBundleWriter(string bundleName)
    {
        if (string.IsNullOrWhiteSpace(bundleName)) throw new ArgumentException("A bundle needs a name.", nameof(bundleName));
        BundleName = bundleName;
    }

    public string BundleName { get; }

    public int Count => _assets.Count;

    /// <summary>Adds an asset; names are unique within a bundle, ignoring case (loads ignore case).</summary>
    public void Add(string name, BundleAssetKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An asset needs a name.", nameof(name));
        if (!_namesIgnoringCase.Add(name))
            throw new InvalidOperationException($"The bundle '{BundleName}' already has an asset named '{name}' (names are compared ignoring case).");
        _assets[name] = (kind, bytes);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    public void Write(Stream output)
    {
        var entries = new List<BundleEntry>(_assets.Count);
        var stored = new List<byte[]>(_assets.Count);
        long offset = 0;
        foreach (var (name, (kind, bytes)) in _assets)
        {
            var (compression, data) = Pack(bytes);
            entries.Add(new BundleEntry(name, kind, compression, offset, data.Length, bytes.Length, BundleFormat.Crc32(data)));
            stored.Add(data);
            offset += data.Length;
        }
        var toc = BundleFormat.WriteToc(BundleName, offset, entries);
        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.WriteHeader(header, toc.Length, BundleFormat.Crc32(toc));
        output.Write(header);
        output.Write(toc);
        foreach (var data in stored) output.Write(data);
    }

    private static (BundleCompression, byte[]) Pack(byte[] bytes)
    {
        if (bytes.Length < 64) return (BundleCompression.Stored, bytes);
        using var ms = new MemoryStream();
        using (var deflate = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(bytes);
        return ms.Length <= bytes.Length * 9L / 10 ? (BundleCompression.Deflate, ms.ToArray()) : (BundleCompression.Stored, bytes);
    }
}
