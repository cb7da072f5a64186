/*
 * Encodes and decodes the two leading blocks of a bundle file, the fixed header and the variable
 * table of contents. AssetBundleWriter calls WriteToc first, because the header needs the table's
 * length and checksum; BundleContents.Open goes the other way, from ReadHeader to ReadToc. Each
 * writer and its reader must agree on field order and widths. Unusable input reaches the caller as
 * an AssetBundleException carrying the path.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>How an asset's bytes are stored in the data region.</summary>
public enum BundleCompression : byte
{
    /// <summary>
    /// These numbers are written into files, so changing one would make existing bundles decode
    /// wrongly.
    /// </summary>
    Stored = 0,
    Deflate = 1,
}

/// <summary>One entry of a bundle's table of contents.</summary>
public readonly record struct BundleEntry(
    string Name,
    BundleAssetKind Kind,
    BundleCompression Compression,
    long Offset,
    int StoredLength,
    int Length,
    uint Checksum);

/// <summary>
/// The bundle file layout (little-endian; docs/asset-bundles.md): a 16-byte header (magic "SSBN",
/// format version, flags, length and CRC-32 of the table of contents), the table of contents
/// (bundle name, data length, entries), then the data region with every asset's stored bytes.
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "SSBN"u8;
    /// <summary>
    /// ReadHeader accepts only this exact number, so raising it rejects every bundle written
    /// before.
    /// </summary>
    public const ushort Version = 1;
    public const int HeaderSize = 16;

    /// <summary>Largest table of contents a reader accepts (a damaged length must not allocate gigabytes).</summary>
    public const int MaxTocSize = 64 * 1024 * 1024;

    /// <summary>
    /// Used for both the table and each asset's stored bytes. The full type name is needed because
    /// the method's own name hides the class here.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    /// <summary>
    /// The span must hold at least HeaderSize bytes: magic at 0, version at 4, flags at 6, table
    /// length at 8, checksum at 12.
    /// </summary>
    internal static void WriteHeader(Span<byte> header, int tocLength, uint tocCrc)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], tocLength);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], tocCrc);
    }

    /// <summary>Checks the header; returns the table's length and checksum or the reason it is unusable.</summary>
    internal static (int TocLength, uint TocCrc) ReadHeader(ReadOnlySpan<byte> header, string path)
    {
        if (!header[..4].SequenceEqual(Magic)) throw new AssetBundleException(path, "it is not an asset bundle (wrong magic bytes).");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != Version) throw new AssetBundleException(path, $"its format version {version} is not supported (this build reads version {Version}).");
        int tocLength = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        // Checked before Open allocates an array of this length, since the number comes straight
        // from the file.
        if (tocLength < 12 || tocLength > MaxTocSize) throw new AssetBundleException(path, $"the table of contents has an impossible length ({tocLength} bytes).");
        return (tocLength, BinaryPrimitives.ReadUInt32LittleEndian(header[12..]));
    }

    internal static byte[] WriteToc(string bundleName, long dataLength, IReadOnlyList<BundleEntry> entries)
    {
        using var ms = new MemoryStream();
        // The inner block ends the writer, flushing it, before ToArray runs; leaveOpen keeps the
        // memory stream usable.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            WriteString(w, bundleName);
            w.Write(dataLength);
            w.Write(entries.Count);
            foreach (var e in entries)
            {
                // An entry takes 24 bytes plus its name in UTF-8, so one named "hero" takes 28.
                WriteString(w, e.Name);
                w.Write((byte)e.Kind);
                w.Write((byte)e.Compression);
                w.Write(e.Offset);
                w.Write(e.StoredLength);
                w.Write(e.Length);
                w.Write(e.Checksum);
            }
        }
        return ms.ToArray();
    }

    internal static (string Name, long DataLength, BundleEntry[] Entries) ReadToc(byte[] toc, string path)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(toc), Encoding.UTF8);
            string name = ReadString(r);
            long dataLength = r.ReadInt64();
            int count = r.ReadInt32();
            // Every entry takes more than one byte, so a count above the table's size is
            // impossible; refusing it here keeps the array allocation bounded.
            if (dataLength < 0 || count < 0 || count > toc.Length) throw new InvalidDataException("impossible sizes");
            var entries = new BundleEntry[count];
            for (int i = 0; i < count; i++)
            {
                // Arguments are evaluated left to right, so this order must match the writes in
                // WriteToc.
                var e = new BundleEntry(ReadString(r), (BundleAssetKind)r.ReadByte(), (BundleCompression)r.ReadByte(),
                    r.ReadInt64(), r.ReadInt32(), r.ReadInt32(), r.ReadUInt32());
                // An asset must end within the data region: offset 90 with 20 stored bytes is
                // refused when the region has 100.
                if (e.Offset < 0 || e.StoredLength < 0 || e.Length < 0 || e.Offset + e.StoredLength > dataLength)
                    throw new InvalidDataException($"the entry '{e.Name}' points outside the data region");
                if (!Enum.IsDefined(e.Compression)) throw new InvalidDataException($"the entry '{e.Name}' has an unknown compression {(byte)e.Compression}");
                entries[i] = e;
            }
            return (name, dataLength, entries);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException)
        {
            // Turns the parsing errors of ReadString and the checks above into the one exception
            // type that AssetBundle logs.
            throw new AssetBundleException(path, "the table of contents is damaged (" + e.Message + ").", e);
        }
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The limit counts UTF-8 bytes, not characters, because the length prefix is a ushort and
        // a larger value would wrap. A name this long has well over 40 characters, so the slice is
        // in range.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException($"The name '{s[..40]}...' is too long for a bundle.");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadString(BinaryReader r)
    {
        int length = r.ReadUInt16();
        var bytes = r.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing.
        if (bytes.Length != length) throw new EndOfStreamException();
        // The second argument makes invalid UTF-8 throw, which ReadToc reports as damage, instead
        // of yielding replacement characters.
        return new UTF8Encoding(false, true).GetString(bytes);
    }
}
