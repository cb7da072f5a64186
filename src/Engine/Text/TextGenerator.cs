using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Lays a text out in a rectangle and produces one quad per character.
/// <para>
/// Index mapping: every character of the source string — visible glyphs, blanks, line breaks
/// and each character of a rich-text tag — gets exactly one entry in <see cref="Characters"/>
/// and four vertices in <see cref="Verts"/>, so character i of the text is vertices 4i..4i+3.
/// Characters that draw nothing (blanks, tags, breaks) get a collapsed quad at their pen
/// position on the baseline; a quad tag's '&lt;' gets a transparent quad of the spacer's size
/// (also listed in <see cref="QuadTags"/>). Only lines dropped by vertical truncation shorten
/// the lists: <see cref="CharacterCount"/> is then the number of characters that were kept.
/// </para>
/// <para>
/// Quad corners run top-left, top-right, bottom-right, bottom-left (the triangle stream uses
/// 0,1,2 and 2,3,0). Positions are in the rectangle's local space with the pivot at the
/// origin and y up; texture coordinates point into <see cref="Texture"/>, one page of the
/// font's atlas (v = 0 is the page's bottom row).
/// </para>
/// </summary>
public sealed class TextGenerator
{
    /// <summary>Horizontal shift per unit of height above the baseline for italic text.</summary>
    public const float ItalicSlant = 0.2f;

    private readonly List<UIVertex> _verts = new();
    private readonly List<UICharInfo> _characters = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<QuadTagInfo> _quadTags = new();
    private readonly List<GlyphKey> _glyphKeys = new();
    // The atlas slot of each key in _glyphKeys (same order), looked up once for the emitting pass.
    private readonly List<(bool Found, GlyphSlot Slot)> _glyphSlots = new();
    private readonly List<int> _baseColorChars = new();
    private readonly TextLayout _layout = new();

    private string? _cachedText;
    private TextGenerationSettings _cachedSettings;
    private int _cachedGeneration = -1;
    private Font? _cachedFont;
    private int _page;
    private int _pageGeneration = -1;
    // Below 1 when the text's glyphs did not fit one atlas page at their size: images are then
    // rasterised at this fraction of it and drawn enlarged.
    private float _rasterScale = 1f;

    private string? _measuredText;
    private TextGenerationSettings _measuredSettings;
    private float _measuredWidth, _measuredHeight;
    private bool _measuredValid;

    public IReadOnlyList<UIVertex> Verts => _verts;
    public IReadOnlyList<UICharInfo> Characters => _characters;
    public IReadOnlyList<UILineInfo> Lines => _lines;
    /// <summary>The spacers laid out for quad tags, in text order.</summary>
    public IReadOnlyList<QuadTagInfo> QuadTags => _quadTags;
    public int CharacterCount => _characters.Count;
    public int LineCount => _lines.Count;
    public int VertexCount => _verts.Count;

    /// <summary>The font used by the last successful <see cref="Populate"/>.</summary>
    public Font? Font => _cachedFont;

    /// <summary>The atlas page the quads of the last layout sample (null before any layout).</summary>
    public Texture2D? Texture => _cachedFont is { } f && _page < f.Atlas.PageCount ? f.Atlas.GetPage(_page) : null;

    /// <summary>Font size actually used by the last layout (differs from the setting with best fit).</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>Size of the laid-out block of lines and width of its widest line, in local units.</summary>
    public Vector2 TextSize { get; private set; }

    /// <summary>Forgets the cached layout so the next <see cref="Populate"/> works again.</summary>
    public void Invalidate()
    {
        _cachedText = null;
        _cachedGeneration = -1;
        _measuredValid = false;
    }

    /// <summary>
    /// Lays text out. Returns false (and clears the output) when there is no font. Laying out the
    /// same text with equal settings again is a no-op while the font's atlas was not rebuilt.
    /// </summary>
    public bool Populate(string? text, TextGenerationSettings settings)
    {
        text ??= "";
        var font = settings.Font ?? Font.Default;
        if (font is null)
        {
            Clear();
            _cachedFont = null;
            _cachedText = null;
            return false;
        }
        if (ReferenceEquals(_cachedFont, font) && _cachedGeneration == font.Atlas.Generation &&
            string.Equals(_cachedText, text, StringComparison.Ordinal))
        {
            if (_cachedSettings.Equals(settings)) return true;
            if (_cachedSettings with { Color = settings.Color } == settings)
            {
                // Only the colour changed (a fade, say): recolour the quads instead of laying out again.
                Recolor(settings.Color);
                _cachedSettings = settings;
                return true;
            }
        }

        int size = settings.FontSize > 0 ? settings.FontSize : 14;
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        if (settings.ResizeTextForBestFit) size = FindBestFitSize(text, settings, font);
        FontSizeUsedForBestFit = size;

        Layout(text, settings, font, size);
        Emit(settings, font, scale);

        _cachedFont = font;
        _cachedText = text;
        _cachedSettings = settings;
        _cachedGeneration = font.Atlas.Generation;
        return true;
    }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings) ? _measuredWidth : 0f;
    }

    /// <summary>Height of all lines when wrapped at the settings' width (one line for an empty text).</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings) ? _measuredHeight : 0f;
    }

    /// <summary>Appends the quads as triangles, six vertices per quad (corners 0, 1, 2, 2, 3, 0).</summary>
    public void GetTriangleStream(List<UIVertex> output)
    {
        var v = CollectionsMarshal.AsSpan(_verts);
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            output.Add(v[q]); output.Add(v[q + 1]); output.Add(v[q + 2]);
            output.Add(v[q + 2]); output.Add(v[q + 3]); output.Add(v[q]);
        }
    }

    private bool Measure(string? text, in TextGenerationSettings settings)
    {
        text ??= "";
        var font = settings.Font ?? Font.Default;
        if (font is null) return false;
        // Colour does not change sizes, so a fading label is not measured again.
        if (_measuredValid && (_measuredSettings with { Color = settings.Color }) == settings &&
            string.Equals(_measuredText, text, StringComparison.Ordinal))
            return true;
        int size = settings.FontSize > 0 ? settings.FontSize : 14;
        _layout.Prepare(text, settings, font, size);
        _layout.BreakLines(settings.HorizontalOverflow == HorizontalWrapMode.Wrap, settings.Extents.X);
        _layout.StackLines(settings.LineSpacing, false, 0);
        _measuredWidth = _layout.MaxLineWidth;
        _measuredHeight = _layout.BlockHeight;
        _measuredText = text;
        _measuredSettings = settings;
        _measuredValid = true;
        return true;
    }

    private void Layout(string text, in TextGenerationSettings s, Font font, int size)
    {
        _layout.Prepare(text, s, font, size);
        _layout.BreakLines(s.HorizontalOverflow == HorizontalWrapMode.Wrap, s.Extents.X);
        _layout.StackLines(s.LineSpacing, s.VerticalOverflow == VerticalWrapMode.Truncate, s.Extents.Y);
        _measuredValid = false;
    }

    /// <summary>The largest size between the limits whose text fits the rectangle (the minimum when none does).</summary>
    private int FindBestFitSize(string text, in TextGenerationSettings s, Font font)
    {
        int lo = Math.Max(1, Math.Min(s.ResizeTextMinSize, s.ResizeTextMaxSize));
        int hi = Math.Max(lo, s.ResizeTextMaxSize);
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            _layout.Prepare(text, s, font, mid);
            _layout.BreakLines(wrap, s.Extents.X);
            _layout.StackLines(s.LineSpacing, false, 0);
            bool fits = _layout.BlockHeight <= s.Extents.Y + 0.001f && _layout.MaxLineWidth <= s.Extents.X + 0.001f;
            if (fits) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void Recolor(Color32 color)
    {
        var verts = CollectionsMarshal.AsSpan(_verts);
        foreach (int i in _baseColorChars)
        {
            var c = color;
            if (verts[i * 4].Color.A == 0 && IsQuadTag(i)) c.A = 0;
            for (int k = 0; k < 4; k++) verts[i * 4 + k].Color = c;
        }
    }

    private bool IsQuadTag(int charIndex)
    {
        foreach (var q in _quadTags)
            if (q.CharIndex == charIndex) return true;
        return false;
    }

    private void Clear()
    {
        _verts.Clear(); _characters.Clear(); _lines.Clear(); _quadTags.Clear(); _baseColorChars.Clear();
        TextSize = Vector2.Zero;
    }

    private void Emit(in TextGenerationSettings s, Font font, float scale)
    {
        int preferred = ReferenceEquals(_cachedFont, font) && _pageGeneration == font.Atlas.Generation ? _page : font.Atlas.PageCount - 1;
        _rasterScale = 1f;
        // Most labels use glyphs the page they drew from already holds: their slots are looked up
        // while the quads are written. Otherwise the atlas makes room first and the quads are written again.
        if (preferred >= 0 && EmitQuads(s, font, scale, preferred, lookUpSlots: true))
        {
            _page = preferred;
            _pageGeneration = font.Atlas.Generation;
            return;
        }
        var chars = CollectionsMarshal.AsSpan(_layout.Chars);
        var lines = CollectionsMarshal.AsSpan(_layout.Lines)[.._layout.KeptLines];
        _page = PrepareGlyphs(font, chars, lines, scale);
        EmitQuads(s, font, scale, _page, lookUpSlots: false);
    }

    /// <summary>
    /// Writes the quads from the atlas page: with lookUpSlots each glyph's slot is looked up on the
    /// page at full size (false as soon as one is missing), otherwise the slots come from <see cref="PrepareGlyphs"/>.
    /// </summary>
    private bool EmitQuads(in TextGenerationSettings s, Font font, float scale, int pageIndex, bool lookUpSlots)
    {
        Clear();
        var chars = CollectionsMarshal.AsSpan(_layout.Chars);
        var lines = CollectionsMarshal.AsSpan(_layout.Lines)[.._layout.KeptLines];
        var atlas = font.Atlas;
        var page = atlas.GetPage(pageIndex);
        float invW = 1f / page.Width, invH = 1f / page.Height;

        float width = s.Extents.X, height = s.Extents.Y;
        float rectLeft = -s.Pivot.X * width;
        float rectTop = (1f - s.Pivot.Y) * height;
        float blockTop = VerticalAnchor(s.Alignment) switch
        {
            0 => rectTop,
            1 => rectTop - (height - _layout.BlockHeight) * 0.5f,
            _ => rectTop - height + _layout.BlockHeight,
        };
        float hAnchor = HorizontalAnchor(s.Alignment) * 0.5f;
        int glyph = 0;

        // Kept lines are contiguous from the first character: one entry and four vertices per
        // kept character, written in place.
        int kept = lines.Length == 0 ? 0 : lines[^1].End;
        CollectionsMarshal.SetCount(_characters, kept);
        CollectionsMarshal.SetCount(_verts, kept * 4);
        CollectionsMarshal.SetCount(_baseColorChars, kept);
        var baseColorChars = CollectionsMarshal.AsSpan(_baseColorChars);
        int baseColorCount = 0;
        var infos = CollectionsMarshal.AsSpan(_characters);
        var verts = CollectionsMarshal.AsSpan(_verts);
        var slots = CollectionsMarshal.AsSpan(_glyphSlots);

        foreach (ref readonly var line in lines)
        {
            float lineX = rectLeft + (width - line.Width) * hAnchor;
            float top = blockTop - line.Offset;
            float baseline = top - line.Ascent;
            _lines.Add(new UILineInfo { StartCharIdx = line.Start, TopY = top, Height = line.Height });
            float x = 0;
            bool first = true;
            for (int i = line.Start; i < line.End; i++)
            {
                ref var c = ref chars[i];
                bool hasWidth = c.HasWidth;
                if (hasWidth && !first) x += c.Kern;
                float penX = lineX + x;
                infos[i] = new UICharInfo { CursorPos = new Vector2(penX, top), CharWidth = hasWidth ? c.Advance : 0 };
                if (c.BaseColor) baseColorChars[baseColorCount++] = i;
                var quad = verts.Slice(i * 4, 4);
                switch (c.Kind)
                {
                    case CharKind.Glyph when c.FaceId != 0 && lookUpSlots:
                        if (!atlas.TryGet(pageIndex, new GlyphKey(c.FaceId, c.Glyph, Font.PixelSizeFor(c.Size, scale), c.Bold), out var slot))
                            return false;
                        EmitGlyph(quad, true, slot, c, penX, baseline, scale, invW, invH);
                        break;
                    case CharKind.Glyph when c.FaceId != 0:
                        ref readonly var found = ref slots[glyph++];
                        EmitGlyph(quad, found.Found, found.Slot, c, penX, baseline, scale, invW, invH);
                        break;
                    case CharKind.Glyph:
                        EmitGlyph(quad, false, default, c, penX, baseline, scale, invW, invH);
                        break;
                    case CharKind.Quad:
                        var rect = new Rect(penX, baseline, c.QuadWidth, c.QuadHeight);
                        _quadTags.Add(new QuadTagInfo { CharIndex = i, Rect = rect });
                        var clear = c.Color; clear.A = 0;
                        WriteQuad(quad, rect.XMin, rect.YMax, rect.XMax, rect.YMin, clear, default, default, 0, baseline);
                        break;
                    default:
                        WriteCollapsed(quad, penX, baseline, c.Color);
                        break;
                }
                if (hasWidth) { x += c.Advance; first = false; }
            }
        }
        CollectionsMarshal.SetCount(_baseColorChars, baseColorCount);
        TextSize = new Vector2(_layout.MaxLineWidth, _layout.BlockHeight);
        return true;
    }

    private void EmitGlyph(Span<UIVertex> quad, bool found, in GlyphSlot slot, in LayoutChar c, float penX, float baseline, float scale, float invW, float invH)
    {
        // A glyph found only on another page (a text too large for one page) samples the wrong texture; the atlas logged it.
        if (!found || slot.IsEmpty)
        {
            WriteCollapsed(quad, penX, baseline, c.Color);
            return;
        }
        int pixels = Font.PixelSizeFor(c.Size, scale * _rasterScale);
        // Image pixels per layout unit: the screen's, or fewer for a text drawn from smaller images.
        float invScale = _rasterScale < 1f ? c.Size / pixels : 1f / scale;
        // Whole pixels from the label's origin: with the origin drawn on a pixel (PixelSnap), each
        // glyph image covers screen pixels one to one and is not blurred by filtering.
        float left = PixelSnap.Round(penX + slot.OffsetX * invScale, scale);
        float top = PixelSnap.Round(baseline, scale) - slot.OffsetY * invScale;
        float right = left + slot.Width * invScale;
        float bottom = top - slot.Height * invScale;
        var uvMin = new Vector2(slot.X * invW, slot.Y * invH);
        var uvMax = new Vector2((slot.X + slot.Width) * invW, (slot.Y + slot.Height) * invH);
        WriteQuad(quad, left, top, right, bottom, c.Color, uvMin, uvMax, c.Italic ? ItalicSlant : 0, baseline);
    }

    /// <summary>The zero-size quad of a character that draws nothing, at its pen position on the baseline.</summary>
    private static void WriteCollapsed(Span<UIVertex> quad, float penX, float baseline, Color32 color)
    {
        var position = new Vector3(penX, baseline, 0);
        for (int k = 0; k < 4; k++) Set(ref quad[k], position, color, default);
    }

    private static void WriteQuad(Span<UIVertex> quad, float left, float top, float right, float bottom, Color32 color, Vector2 uvMin, Vector2 uvMax, float slant, float baseline)
    {
        float topShift = (top - baseline) * slant, bottomShift = (bottom - baseline) * slant;
        Set(ref quad[0], new Vector3(left + topShift, top, 0), color, new Vector2(uvMin.X, uvMax.Y));
        Set(ref quad[1], new Vector3(right + topShift, top, 0), color, new Vector2(uvMax.X, uvMax.Y));
        Set(ref quad[2], new Vector3(right + bottomShift, bottom, 0), color, new Vector2(uvMax.X, uvMin.Y));
        Set(ref quad[3], new Vector3(left + bottomShift, bottom, 0), color, new Vector2(uvMin.X, uvMin.Y));
    }

    // Field by field into the list's storage: no vertex is built on the stack and copied.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Set(ref UIVertex v, Vector3 position, Color32 color, Vector2 uv)
    {
        v.Position = position;
        v.Color = color;
        v.Uv0 = uv;
        v.Uv1 = default;
        v.Normal = new Vector3(0, 0, -1);
    }

    private int PrepareGlyphs(Font font, ReadOnlySpan<LayoutChar> chars, ReadOnlySpan<LineRange> lines, float scale)
    {
        int preferred = ReferenceEquals(_cachedFont, font) && _pageGeneration == font.Atlas.Generation ? _page : font.Atlas.PageCount - 1;
        _rasterScale = 1f;
        // Most labels use glyphs the page they drew from already holds: one look-up each, no atlas work.
        int kept = lines.Length == 0 ? 0 : lines[^1].End;
        if (preferred >= 0 && TryFindAllOnPage(font, preferred, chars[..kept], scale))
        {
            _pageGeneration = font.Atlas.Generation;
            return preferred;
        }
        int largest = 1;
        while (true)
        {
            _glyphKeys.Clear();
            foreach (ref readonly var line in lines)
                for (int i = line.Start; i < line.End; i++)
                {
                    ref readonly var c = ref chars[i];
                    if (c.Kind != CharKind.Glyph || c.FaceId == 0) continue;
                    int px = Font.PixelSizeFor(c.Size, scale * _rasterScale);
                    largest = Math.Max(largest, px);
                    _glyphKeys.Add(new GlyphKey(c.FaceId, c.Glyph, px, c.Bold));
                }
            int page = font.EnsureGlyphs(_glyphKeys, preferred);
            _pageGeneration = font.Atlas.Generation;
            FindSlots(font, page >= 0 ? page : Math.Max(0, font.Atlas.PageCount - 1));
            if (page < 0 && largest > 1)
            {
                _rasterScale *= 0.5f;
                largest = 1;
                preferred = font.Atlas.PageCount - 1;
                continue;
            }
            if (_rasterScale < 1f)
            {
                float size = MaxSize(chars, lines);
                font.WarnOversizedText(_glyphKeys.Count, Font.PixelSizeFor(size, scale), Font.PixelSizeFor(size, scale * _rasterScale));
            }
            // At 1 px nothing smaller is left to try: glyphs that found no room are not drawn.
            return page >= 0 ? page : Math.Max(0, font.Atlas.PageCount - 1);
        }
    }

    /// <summary>Fills the slots of the characters' glyphs at full size when the page holds every one; false (slots incomplete) otherwise.</summary>
    private bool TryFindAllOnPage(Font font, int page, ReadOnlySpan<LayoutChar> chars, float scale)
    {
        CollectionsMarshal.SetCount(_glyphSlots, chars.Length);
        var slots = CollectionsMarshal.AsSpan(_glyphSlots);
        var atlas = font.Atlas;
        int n = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            if (c.Kind != CharKind.Glyph || c.FaceId == 0) continue;
            var key = new GlyphKey(c.FaceId, c.Glyph, Font.PixelSizeFor(c.Size, scale), c.Bold);
            ref var s = ref slots[n++];
            if (!atlas.TryGet(page, key, out s.Slot)) return false;
            s.Found = true;
        }
        CollectionsMarshal.SetCount(_glyphSlots, n);
        return true;
    }

    private void FindSlots(Font font, int page)
    {
        _glyphSlots.Clear();
        var keys = CollectionsMarshal.AsSpan(_glyphKeys);
        for (int i = 0; i < keys.Length; i++)
        {
            bool found = font.FindSlot(page, keys[i], out var slot, out _);
            _glyphSlots.Add((found, slot));
        }
    }

    private static float MaxSize(ReadOnlySpan<LayoutChar> chars, ReadOnlySpan<LineRange> lines)
    {
        float max = 0;
        foreach (ref readonly var line in lines)
            for (int i = line.Start; i < line.End; i++) max = MathF.Max(max, chars[i].Size);
        return max;
    }

    private static int VerticalAnchor(TextAnchor a) => (int)a / 3;
    private static int HorizontalAnchor(TextAnchor a) => (int)a % 3;
}
