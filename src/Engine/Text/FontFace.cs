using System.Runtime.InteropServices;
using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Text;

/// <summary>
/// The bytes of one font file (TTF or TTC) kept in unmanaged memory, because the TrueType
/// reader keeps raw pointers into them for as long as any face of the file is in use.
/// </summary>
internal sealed unsafe class FontFile
{
    public FontFile(byte[] bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("The font file is empty.");
        Length = bytes.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(Data, bytes.Length));
    }

    ~FontFile() => NativeMemory.Free(Data);

    public byte* Data { get; }
    public int Length { get; }

    /// <summary>Number of faces: 1 for a plain TTF/OTF, the collection size for a TTC.</summary>
    public int FaceCount
    {
        get
        {
            int n = stbtt_GetNumberOfFonts(Data);
            return n <= 0 ? 0 : n;
        }
    }
}

/// <summary>One face of a font file: glyph lookup, metrics in font units and rasterisation.</summary>
internal sealed unsafe class FontFace
{
    private static int _nextId;
    private readonly FontFile _file;
    private readonly stbtt_fontinfo _info = new();
    private readonly Dictionary<int, int> _glyphByCodepoint = new();
    private readonly bool _hasKerning;

    private FontFace(FontFile file, int faceIndex)
    {
        _file = file;
        int offset = stbtt_GetFontOffsetForIndex(file.Data, faceIndex);
        if (offset < 0 || stbtt_InitFont(_info, file.Data, offset) == 0)
            throw new InvalidDataException($"Face {faceIndex} of the font file could not be read.");
        Id = Interlocked.Increment(ref _nextId);
        FaceIndex = faceIndex;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = -descent;
        LineGap = lineGap;
        UnitsPerEm = 1f / stbtt_ScaleForMappingEmToPixels(_info, 1f);
        _hasKerning = _info.kern != 0 || _info.gpos != 0;
        FamilyName = ReadName(1);
        FullName = ReadName(4);
    }

    public static FontFace Open(FontFile file, int faceIndex)
    {
        int count = file.FaceCount;
        if (faceIndex < 0 || faceIndex >= Math.Max(count, 1))
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The font file has {count} face(s).");
        return new FontFace(file, faceIndex);
    }

    public int Id { get; }
    public int FaceIndex { get; }
    public string FamilyName { get; }
    public string FullName { get; }
    /// <summary>Ascent above the baseline, in font units.</summary>
    public int Ascent { get; }
    /// <summary>Descent below the baseline, in font units (positive).</summary>
    public int Descent { get; }
    public int LineGap { get; }
    public float UnitsPerEm { get; }

    /// <summary>Font units to pixels for a font size given as the em size in pixels.</summary>
    public float ScaleFor(float emPixels) => emPixels / UnitsPerEm;

    /// <summary>The glyph for a code point, or 0 when the face does not have it.</summary>
    public int FindGlyph(int codepoint)
    {
        if (_glyphByCodepoint.TryGetValue(codepoint, out int g)) return g;
        g = stbtt_FindGlyphIndex(_info, codepoint);
        _glyphByCodepoint[codepoint] = g;
        return g;
    }

    public int GetAdvance(int glyph)
    {
        int advance, lsb;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
        return advance;
    }

    private const int KerningCacheLimit = 1 << 16;
    private readonly Dictionary<long, int> _kerning = new();

    // The pairs met last, one per hash slot, in front of the dictionary: a layout asks for every
    // neighbouring pair, and most pairs repeat. Made on the first kerned pair.
    private struct RecentPair
    {
        public long Pair;
        public int Kerning;
    }

    private const int RecentPairSlots = 1024;
    private RecentPair[]? _recentPairs;

    /// <summary>Kerning between two glyphs in font units; pairs are cached because the GPOS lookup is slow.</summary>
    public int GetKerning(int left, int right)
    {
        if (!_hasKerning) return 0;
        long pair = ((long)left << 32) | (uint)right;
        var recent = _recentPairs ??= NewRecentPairs();
        ref var slot = ref recent[(int)(((uint)left * 0x9E3779B1u ^ (uint)right * 0x85EBCA6Bu) >> 22)];
        if (slot.Pair == pair) return slot.Kerning;
        if (!_kerning.TryGetValue(pair, out int k))
        {
            if (_kerning.Count >= KerningCacheLimit) _kerning.Clear();
            k = stbtt_GetGlyphKernAdvance(_info, left, right);
            _kerning[pair] = k;
        }
        slot.Pair = pair;
        slot.Kerning = k;
        return k;
    }

    private static RecentPair[] NewRecentPairs()
    {
        var slots = new RecentPair[RecentPairSlots];
        // No pair of glyph indices (both non-negative) is -1.
        for (int i = 0; i < slots.Length; i++) slots[i].Pair = -1;
        return slots;
    }

    public bool HasKerning => _hasKerning;

    /// <summary>Pixel box of the glyph at a scale; y grows downwards, y0 is minus the top above the baseline.</summary>
    public void GetBitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Rasterises the glyph's coverage into buffer (top row first).</summary>
    public void Rasterise(int glyph, float scale, Span<byte> buffer, int width, int height, int stride)
    {
        fixed (byte* p = buffer)
            stbtt_MakeGlyphBitmap(_info, p, width, height, stride, scale, scale, glyph);
    }

    private string ReadName(int nameId)
    {
        // Windows/Unicode BMP/English first, then any Unicode or Mac Roman entry.
        string? s = TryName(STBTT_PLATFORM_ID_MICROSOFT, STBTT_MS_EID_UNICODE_BMP, STBTT_MS_LANG_ENGLISH, nameId, utf16: true)
            ?? TryName(STBTT_PLATFORM_ID_UNICODE, STBTT_UNICODE_EID_UNICODE_2_0_BMP, 0, nameId, utf16: true)
            ?? TryName(STBTT_PLATFORM_ID_MAC, STBTT_MAC_EID_ROMAN, STBTT_MAC_LANG_ENGLISH, nameId, utf16: false);
        return s ?? "";
    }

    private string? TryName(int platform, int encoding, int language, int nameId, bool utf16)
    {
        int length;
        sbyte* p = stbtt_GetFontNameString(_info, &length, platform, encoding, language, nameId);
        if (p == null || length <= 0) return null;
        var bytes = new ReadOnlySpan<byte>(p, length);
        return utf16 ? Encoding.BigEndianUnicode.GetString(bytes) : Encoding.Latin1.GetString(bytes);
    }
}
