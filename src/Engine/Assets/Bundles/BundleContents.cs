/*
 * Gives access to single assets of one bundle. Open validates the header, the table of contents
 * and the total length, in that order, and the constructor then indexes the entries by name.
 * Callers find an entry with TryGet and pass it to Read, which fetches, checks and inflates the
 * bytes again on each call. The object owns its source and disposes it.
 */
namespace Engine;

/// <summary>A bundle's checked table of contents over its source; reads and checks single assets.</summary>
internal sealed class BundleContents : IDisposable
{
    private readonly BundleSource _source;
    private readonly Dictionary<string, BundleEntry> _byName;
    /// <summary>
    /// Entry offsets count from here, not from the file start: with a 100-byte table this is 116,
    /// so an entry at offset 50 is read from position 166.
    /// </summary>
    private readonly long _dataStart;

    private BundleContents(BundleSource source, string name, long dataStart, BundleEntry[] entries)
    {
        _source = source;
        Name = name;
        _dataStart = dataStart;
        Entries = entries;
        _byName = new Dictionary<string, BundleEntry>(entries.Length, StringComparer.OrdinalIgnoreCase);
        // Names that differ only in case count as duplicates, the same rule AssetBundleWriter.Add
        // keeps. The throw happens inside Open's try, so the source is still released.
        foreach (var e in entries)
            if (!_byName.TryAdd(e.Name, e)) throw new AssetBundleException(source.Path, $"the asset name '{e.Name}' appears twice.");
    }

    public string Name { get; }
    public string Path => _source.Path;
    public BundleEntry[] Entries { get; }

    /// <summary>Reads the header and the table of contents only; the assets' bytes are not touched.</summary>
    public static BundleContents Open(BundleSource source)
    {
        try
        {
            Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
            if (!source.TryRead(0, header)) throw new AssetBundleException(source.Path, $"the file is truncated ({source.Length} bytes, shorter than the header).");
            var (tocLength, tocCrc) = BundleFormat.ReadHeader(header, source.Path);
            var toc = new byte[tocLength];
            if (!source.TryRead(BundleFormat.HeaderSize, toc)) throw new AssetBundleException(source.Path, "the file is truncated inside the table of contents.");
            // The checksum is compared before parsing, so ReadToc normally sees only intact bytes.
            if (BundleFormat.Crc32(toc) != tocCrc) throw new AssetBundleException(source.Path, "the table of contents fails its checksum (the file is damaged).");
            var (name, dataLength, entries) = BundleFormat.ReadToc(toc, source.Path);
            long dataStart = BundleFormat.HeaderSize + tocLength;
            if (source.Length < dataStart + dataLength)
                throw new AssetBundleException(source.Path, $"the file is truncated: {source.Length} bytes where {dataStart + dataLength} are needed.");
            return new BundleContents(source, name, dataStart, entries);
        }
        catch
        {
            // Covers the constructor's failure too; no caller receives an object through which it
            // could dispose the source.
            source.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The entry carries the name as stored, whatever case was asked for; AssetBundle uses that
    /// spelling as its cache key.
    /// </summary>
    public bool TryGet(string name, out BundleEntry entry) => _byName.TryGetValue(name, out entry);

    /// <summary>The asset's bytes, inflated and checked; a damaged asset is an error naming the bundle and the asset.</summary>
    public byte[] Read(in BundleEntry entry)
    {
        var stored = new byte[entry.StoredLength];
        if (!_source.TryRead(_dataStart + entry.Offset, stored))
            throw new AssetBundleException(Path, $"the asset '{entry.Name}' cannot be read (the file is truncated).");
        // The checksum covers the bytes as stored, so damage is found before any inflating.
        if (BundleFormat.Crc32(stored) != entry.Checksum)
            throw new AssetBundleException(Path, $"the asset '{entry.Name}' fails its checksum (the file is damaged).");
        if (entry.Compression == BundleCompression.Stored) return stored;
        var raw = new byte[entry.Length];
        try
        {
            using var inflate = new System.IO.Compression.DeflateStream(new MemoryStream(stored), System.IO.Compression.CompressionMode.Decompress);
            // The inflated size must equal Length exactly: ReadExactly throws when the data ends
            // early, and the extra ReadByte must report the end of the stream.
            inflate.ReadExactly(raw);
            if (inflate.ReadByte() != -1) throw new InvalidDataException("more data than its length");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new AssetBundleException(Path, $"the asset '{entry.Name}' cannot be inflated ({e.Message}).", e);
        }
        return raw;
    }

    public void Dispose() => _source.Dispose();
}
