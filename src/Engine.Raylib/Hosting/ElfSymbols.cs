/*
 * Parses the file's raw bytes without loading the library. Find checks the ELF header, walks the
 * section headers through Section, and scans each symbol table it meets, looking up names in the
 * string table linked to it.
 */
using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Reads the static symbol table of a 64-bit little-endian ELF shared library: the offsets of
/// functions the library holds but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableSection = 2;

    /// <summary>The value (offset from the load base) of each wanted symbol found; an empty map when the file has no symbol table.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var firstBytes = wanted.Where(w => w.Length > 0).Select(w => (byte)w[0]).ToHashSet();
        byte[] elf = File.ReadAllBytes(path);
        ReadOnlySpan<byte> s = elf;
        // Needs the full 64-byte header, the ELF magic, class 2 (64-bit) and data encoding 1
        // (little-endian); any other file gives an empty map.
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = Section(s, sectionTable, sectionSize, i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            // For a symbol table, the link field is the section index of the string table holding
            // its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var names = Section(s, sectionTable, sectionSize, link);
            ulong namesAt = BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..]);
            // The fields read below lie within the first 24 bytes of an entry. A smaller entry
            // size, or a table running past the file, ends the search with what was found so far.
            if (entrySize < 24 || offset + size > (ulong)s.Length) return found;
            // A partial entry at the end is not read: with size 50 and entry size 24, entries
            // start at 0 and 24, and the last 2 bytes are left.
            for (ulong at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var sym = s[(int)at..];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Zero is the value of undefined symbols, which have no offset to return.
                if (value == 0) continue;
                int nameAt = (int)(namesAt + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                // Comparing the first byte skips most names before a string is allocated for them.
                if (nameAt >= s.Length || !firstBytes.Contains(s[nameAt])) continue;
                var nameBytes = s[nameAt..];
                int end = nameBytes.IndexOf((byte)0);
                // Covers both a missing terminator (-1) and an empty name (0).
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(nameBytes[..end]);
                // If a wanted name occurs more than once, the last value read wins.
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> s, ulong table, int size, int index) =>
        s.Slice((int)(table + (ulong)(index * size)), size);
}
