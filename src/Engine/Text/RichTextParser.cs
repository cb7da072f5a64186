using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Turns a source text into one <see cref="LayoutChar"/> per source character, with the style
/// that rich-text tags give it. Recognised tags (names in any case):
/// &lt;color=#RRGGBBAA|#RRGGBB|#RGB|#RGBA|name&gt;…&lt;/color&gt;, &lt;b&gt;…&lt;/b&gt;, &lt;i&gt;…&lt;/i&gt;,
/// &lt;size=N&gt;…&lt;/size&gt; and the spacer &lt;quad size=N width=W height=H … /&gt;
/// (W/H is the spacer's width-to-height ratio). Tags nest; a tag left open lasts to the end.
/// Every character of a tag stays in the output as a hidden, zero-width character (a quad tag's
/// '&lt;' becomes the spacer), so character index i always means source index i. Anything that
/// is not a well-formed tag — unknown names, bad values, a closing tag with nothing open, a '&lt;'
/// without '&gt;' — is ordinary text.
/// </summary>
internal sealed class RichTextParser
{
    private enum TagKind { None, Color, EndColor, Bold, EndBold, Italic, EndItalic, Size, EndSize, Quad }

    private struct Tag
    {
        public TagKind Kind;
        public Color32 Color;
        public float Value;
        public float QuadWidth, QuadHeight;
    }

    private readonly List<Color32> _colors = new();
    private readonly List<float> _sizes = new();
    private int _bold, _italic;
    private bool _baseBold, _baseItalic;
    // The first '>' at or after _closeSearchedFrom (-1: none): remembered so that a text of many '<'
    // is searched once, not once per '<'.
    private int _closeSearchedFrom, _nextClose;

    public void Parse(string text, bool richText, Color32 color, float size, bool bold, bool italic, List<LayoutChar> output)
    {
        _colors.Clear(); _sizes.Clear();
        _bold = _italic = 0;
        _baseBold = bold;
        _baseItalic = italic;
        _colors.Add(color);
        _sizes.Add(size);
        _closeSearchedFrom = int.MaxValue;
        _nextClose = -1;
        UpdateStyle();

        // One entry per source character: written in place rather than copied in one by one (every
        // entry is written below, so the entries of the previous text need no clearing first).
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(output, text.Length);
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(output);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TryReadTag(text, i, out var tag, out int end) && Apply(tag))
            {
                for (int k = i; k <= end; k++)
                {
                    ref var hidden = ref chars[k];
                    Current(ref hidden, ' ', CharKind.Hidden);
                    hidden.BindsBackward = k > i && tag.Kind == TagKind.Quad || IsClosing(tag.Kind);
                    if (k == i && tag.Kind == TagKind.Quad)
                    {
                        hidden.Kind = CharKind.Quad;
                        hidden.QuadWidth = tag.QuadWidth;
                        hidden.QuadHeight = tag.QuadHeight;
                    }
                }
                i = end;
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Current(ref chars[i], char.ConvertToUtf32(c, text[i + 1]), CharKind.Glyph);
                ref var low = ref chars[i + 1];
                Current(ref low, ' ', CharKind.Hidden);
                low.BindsBackward = true;
                i++;
                continue;
            }
            Current(ref chars[i], c, (CharKind)Kinds[c]);
        }
    }

    private static bool IsClosing(TagKind k) => k is TagKind.EndColor or TagKind.EndBold or TagKind.EndItalic or TagKind.EndSize;

    // Classify for every UTF-16 unit, worked out once: one load per character instead of a chain
    // of comparisons whose path changes with the script.
    private static readonly byte[] Kinds = BuildKinds();

    private static byte[] BuildKinds()
    {
        var kinds = new byte[char.MaxValue + 1];
        for (int c = 0; c < kinds.Length; c++) kinds[c] = (byte)Classify((char)c);
        return kinds;
    }

    /// <summary>
    /// Arm order matters: newline and tab must match before the &lt; ' ' arm, which hides the other
    /// control characters, such as a carriage return.
    /// </summary>
    private static CharKind Classify(char c) => c switch
    {
        '\n' => CharKind.Newline,
        ' ' or '\t' or '\u3000' => CharKind.Space,
        < ' ' or '\u200B' or '\uFEFF' => CharKind.Hidden,
        _ when char.IsSurrogate(c) => CharKind.Hidden,
        _ => CharKind.Glyph,
    };

    // The style the open tags give, kept at hand instead of read from the stacks for every character.
    private Color32 _color;
    private bool _isBaseColor, _isBold, _isItalic;
    private float _size;

    private void UpdateStyle()
    {
        _color = _colors[^1];
        _isBaseColor = _colors.Count == 1;
        _size = _sizes[^1];
        _isBold = _baseBold || _bold > 0;
        _isItalic = _baseItalic || _italic > 0;
    }

    private void Current(ref LayoutChar c, int codepoint, CharKind kind)
    {
        // Every field the parser owns; measuring sets the rest.
        c.Codepoint = codepoint;
        c.Kind = kind;
        c.Color = _color;
        c.BaseColor = _isBaseColor;
        c.Size = _size;
        c.Bold = _isBold;
        c.Italic = _isItalic;
        c.QuadWidth = c.QuadHeight = 0;
        c.BindsBackward = false;
    }

    private bool Apply(in Tag tag)
    {
        bool applied = ApplyToStacks(tag);
        if (applied) UpdateStyle();
        return applied;
    }

    private bool ApplyToStacks(in Tag tag)
    {
        switch (tag.Kind)
        {
            case TagKind.Color: _colors.Add(tag.Color); return true;
            case TagKind.EndColor: if (_colors.Count <= 1) return false; _colors.RemoveAt(_colors.Count - 1); return true;
            case TagKind.Size: _sizes.Add(tag.Value); return true;
            case TagKind.EndSize: if (_sizes.Count <= 1) return false; _sizes.RemoveAt(_sizes.Count - 1); return true;
            case TagKind.Bold: _bold++; return true;
            case TagKind.EndBold: if (_bold <= 0) return false; _bold--; return true;
            case TagKind.Italic: _italic++; return true;
            case TagKind.EndItalic: if (_italic <= 0) return false; _italic--; return true;
            case TagKind.Quad: return true;
            default: return false;
        }
    }

    private bool TryReadTag(string text, int start, out Tag tag, out int end)
    {
        tag = default;
        end = NextClose(text, start + 1);
        if (end < 0) return false;
        // Another '<' before the '>' means this one opens no tag: in 1 < 2 followed by a b tag,
        // the first '<' stays text and the second is tried on its own.
        int nextOpen = text.IndexOf('<', start + 1, end - start - 1);
        if (nextOpen >= 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length == 0) return false;

        if (body[0] == '/')
        {
            tag.Kind = ClosingKind(body[1..].Trim());
            return tag.Kind != TagKind.None;
        }
        if (Is(body, "b")) { tag.Kind = TagKind.Bold; return true; }
        if (Is(body, "i")) { tag.Kind = TagKind.Italic; return true; }
        if (TryValue(body, "color", out var value))
        {
            if (!NamedColors.TryParse(value, out tag.Color)) return false;
            tag.Kind = TagKind.Color;
            return true;
        }
        if (TryValue(body, "size", out value))
        {
            if (!TryNumber(value, out float size) || size <= 0) return false;
            tag.Kind = TagKind.Size;
            tag.Value = size;
            return true;
        }
        // Only a space, a slash or nothing may follow the word, so quadrant is not taken for a
        // quad tag.
        if (body.Length >= 4 && body[..4].Equals("quad", StringComparison.OrdinalIgnoreCase) &&
            (body.Length == 4 || body[4] is ' ' or '/'))
            return TryReadQuad(body[4..], ref tag);
        return false;
    }

    private int NextClose(string text, int from)
    {
        // The cached '>' is valid only for a start between the last searched position and that
        // '>'. A cached -1 also holds for later starts, as nothing was found up to the end of the
        // text.
        if (from < _closeSearchedFrom || (_nextClose >= 0 && _nextClose < from))
        {
            _nextClose = text.IndexOf('>', from);
            _closeSearchedFrom = from;
        }
        return _nextClose;
    }

    /// <summary>
    /// Missing attributes default to the current text size and a ratio of 1. The size sets the
    /// height and the ratio scales the width: size=20 width=3 height=2 gives a spacer 20 high and
    /// 20 * 3 / 2 = 30 wide. Unknown attributes are ignored, but must have a value.
    /// </summary>
    private bool TryReadQuad(ReadOnlySpan<char> attrs, ref Tag tag)
    {
        float size = _sizes[^1], width = 1f, height = 1f;
        attrs = attrs.Trim();
        if (attrs.Length > 0 && attrs[^1] == '/') attrs = attrs[..^1].TrimEnd();
        while (attrs.Length > 0)
        {
            int eq = attrs.IndexOf('=');
            if (eq <= 0) return false;
            var name = attrs[..eq].Trim();
            attrs = attrs[(eq + 1)..].TrimStart();
            // A value ends at the first space, even inside quotes.
            int stop = attrs.IndexOf(' ');
            var value = stop < 0 ? attrs : attrs[..stop];
            attrs = stop < 0 ? default : attrs[stop..].TrimStart();
            value = Unquote(value);
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(value, out size) || size <= 0) return false; }
            else if (name.Equals("width", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(value, out width) || width < 0) return false; }
            else if (name.Equals("height", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(value, out height) || height <= 0) return false; }
            else if (name.IsEmpty || value.IsEmpty) return false;
        }
        tag.Kind = TagKind.Quad;
        tag.QuadHeight = size;
        tag.QuadWidth = size * width / height;
        return true;
    }

    private static TagKind ClosingKind(ReadOnlySpan<char> name)
    {
        if (Is(name, "color")) return TagKind.EndColor;
        if (Is(name, "b")) return TagKind.EndBold;
        if (Is(name, "i")) return TagKind.EndItalic;
        if (Is(name, "size")) return TagKind.EndSize;
        return TagKind.None;
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Matches "name=value" (spaces allowed around '=', value optionally quoted).</summary>
    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // Compares only the prefix; the '=' check below rejects longer words such as sizes=3.
        if (body.Length <= name.Length || !body[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = body[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = Unquote(rest[1..].Trim());
        return value.Length > 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal separator whatever the user's locale. The
    /// finite check is needed because NaN would pass the callers' tests such as size &lt;= 0.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
