using Engine.UI;

namespace Engine.Text;

public sealed partial class Font
{
    private byte[] _coverage = new byte[64 * 64];
    private byte[] _boldCoverage = new byte[64 * 64];
    private readonly List<GlyphKey> _requestKeys = new();

    /// <summary>Pixel size glyphs are rasterised at for a layout size and a canvas scale.</summary>
    internal static int PixelSizeFor(float size, float scaleFactor) => Math.Max(1, (int)MathF.Round(size * scaleFactor));

    /// <summary>Rasterises the glyphs of text at a size (em pixels) and style into the atlas ahead of use.</summary>
    public void RequestCharacters(string text, int size, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text)) return;
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        int px = PixelSizeFor(size, 1f);
        _requestKeys.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x20 || cp == ' ') continue;
            var g = Resolve(cp);
            _requestKeys.Add(new GlyphKey(g.Face.Id, g.Glyph, px, bold));
        }
        EnsureGlyphs(_requestKeys, Atlas.PageCount - 1);
    }

    /// <summary>
    /// Makes sure every key has an image on one page and returns that page. It tries the page
    /// holding them all, the preferred page, the newest page, then a fresh page (which clears the
    /// atlas when the page limit is reached, so the atlas never holds more than
    /// <see cref="GlyphAtlas.MaxPages"/> pages). Returns -1 when the glyphs do not fit even on an
    /// empty page: the caller asks again with smaller images.
    /// </summary>
    internal int EnsureGlyphs(List<GlyphKey> keys, int preferredPage)
    {
        if (Atlas.PageCount == 0) Atlas.AddPage();
        int page = (uint)preferredPage < (uint)Atlas.PageCount ? preferredPage : Atlas.PageCount - 1;
        if (!HasAll(keys, page))
        {
            int holder = PageHoldingAll(keys);
            if (holder >= 0) page = holder;
            else if (!TryAddAll(keys, page))
            {
                int newest = Atlas.PageCount - 1;
                if (newest != page && TryAddAll(keys, newest)) page = newest;
                else
                {
                    int generation = Atlas.Generation;
                    page = Atlas.AddPage();
                    if (Atlas.Generation != generation) page = 0;
                    if (!TryAddAll(keys, page)) page = -1;
                }
            }
        }
        Atlas.ApplyChanges();
        return page;
    }

    private bool _warnedOversizedText;

    /// <summary>Says once per font that a text was too large for a page and is drawn from smaller glyph images.</summary>
    internal void WarnOversizedText(int glyphs, int requestedPixels, int rasterPixels)
    {
        if (_warnedOversizedText) return;
        _warnedOversizedText = true;
        EngineLog.LogWarning($"Font '{Name}': a text of {glyphs} glyphs at {requestedPixels} px does not fit one {Atlas.PageSize} px atlas page; " +
                             $"it is drawn from glyph images of {rasterPixels} px (shown once per font).");
    }

    private bool HasAll(List<GlyphKey> keys, int page)
    {
        for (int i = 0; i < keys.Count; i++)
            if (!Atlas.Contains(page, keys[i])) return false;
        return true;
    }

    private int PageHoldingAll(List<GlyphKey> keys)
    {
        for (int p = Atlas.PageCount - 1; p >= 0; p--)
            if (HasAll(keys, p)) return p;
        return -1;
    }

    /// <summary>The slot of a glyph on the given page, or on any page that has it.</summary>
    internal bool FindSlot(int page, in GlyphKey key, out GlyphSlot slot, out int foundPage)
    {
        foundPage = page;
        if (Atlas.TryGet(page, key, out slot)) return true;
        for (int p = 0; p < Atlas.PageCount; p++)
        {
            if (p != page && Atlas.TryGet(p, key, out slot)) { foundPage = p; return true; }
        }
        return false;
    }

    private bool TryAddAll(List<GlyphKey> keys, int page)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (Atlas.Contains(page, k)) continue;
            if (!TryRasterise(page, k)) return false;
        }
        return true;
    }

    private FontFace FaceById(int id)
    {
        if (_face.Id == id) return _face;
        return _facesById.TryGetValue(id, out var f) ? f : _face;
    }

    private bool TryRasterise(int page, in GlyphKey key)
    {
        var face = FaceById(key.FaceId);
        float scale = face.ScaleFor(key.PixelSize);
        face.GetBitmapBox(key.Glyph, scale, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
            return Atlas.TryReserve(page, key, 0, 0, 0, 0, out _);

        int extra = key.Bold ? (int)BoldExtra(key.PixelSize) : 0;
        int outW = w + extra;
        if (!Atlas.TryReserve(page, key, outW, h, x0, y0, out var slot)) return false;

        EnsureCapacity(ref _coverage, w * h);
        var coverage = _coverage.AsSpan(0, w * h);
        coverage.Clear();
        face.Rasterise(key.Glyph, scale, coverage, w, h, w);
        if (extra == 0)
        {
            Atlas.WriteCoverage(page, slot, coverage, w);
            return true;
        }

        // Synthetic bold: the glyph drawn again shifted right by 1..extra pixels, keeping the maximum coverage.
        EnsureCapacity(ref _boldCoverage, outW * h);
        var bold = _boldCoverage.AsSpan(0, outW * h);
        bold.Clear();
        for (int row = 0; row < h; row++)
        {
            var src = coverage.Slice(row * w, w);
            var dst = bold.Slice(row * outW, outW);
            for (int shift = 0; shift <= extra; shift++)
                for (int x = 0; x < w; x++)
                    if (src[x] > dst[x + shift]) dst[x + shift] = src[x];
        }
        Atlas.WriteCoverage(page, slot, bold, outW);
        return true;
    }

    private static void EnsureCapacity(ref byte[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new byte[Math.Max(size, buffer.Length * 2)];
    }
}
