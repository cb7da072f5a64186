/*
 * Turns the colour value of a rich-text tag into a Color32. TryParse decodes a value starting with
 * '#' as hex digits and hands anything else to TryGet, which scans the name table ignoring case.
 * Both routes hold the colour as one uint, red in the top byte and alpha in the lowest, until
 * FromRgba splits it. A failed parse returns false with the default colour, and RichTextParser
 * then leaves the tag as ordinary text.
 */
namespace Engine.Text;

/// <summary>The colour names rich-text colour tags accept, besides hexadecimal values.</summary>
internal static class NamedColors
{
    private static readonly (string Name, uint Rgba)[] Table =
    {
        ("aqua", 0x00FFFFFF), ("black", 0x000000FF), ("blue", 0x0000FFFF), ("brown", 0xA52A2AFF),
        ("cyan", 0x00FFFFFF), ("darkblue", 0x0000A0FF), ("fuchsia", 0xFF00FFFF), ("green", 0x008000FF),
        ("grey", 0x808080FF), ("gray", 0x808080FF), ("lightblue", 0xADD8E6FF), ("lime", 0x00FF00FF),
        ("magenta", 0xFF00FFFF), ("maroon", 0x800000FF), ("navy", 0x000080FF), ("olive", 0x808000FF),
        ("orange", 0xFFA500FF), ("purple", 0x800080FF), ("red", 0xFF0000FF), ("silver", 0xC0C0C0FF),
        ("teal", 0x008080FF), ("white", 0xFFFFFFFF), ("yellow", 0xFFFF00FF),
    };

    public static bool TryGet(ReadOnlySpan<char> name, out Color32 color)
    {
        foreach (var (n, v) in Table)
        {
            if (!name.Equals(n, StringComparison.OrdinalIgnoreCase)) continue;
            color = FromRgba(v);
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (alpha FF when absent) or a colour name.</summary>
    public static bool TryParse(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length == 0) return false;
        if (value[0] != '#') return TryGet(value, out color);
        var hex = value[1..];
        uint v = 0;
        foreach (char c in hex)
        {
            int d = HexDigit(c);
            if (d < 0) return false;
            v = (v << 4) | (uint)d;
        }
        // The digit count picks the form, so a lone '#' is rejected here, as are more than eight
        // digits, whose top bits have already been shifted out of v.
        switch (hex.Length)
        {
            case 3: v = Expand((v << 4) | 0xF); break;
            case 4: v = Expand(v); break;
            case 6: v = (v << 8) | 0xFF; break;
            case 8: break;
            default: return false;
        }
        color = FromRgba(v);
        return true;
    }

    /// <summary>
    /// Doubles each 4-bit digit into a byte, highest digit first, so F becomes full intensity: #F80
    /// arrives as 0xF80F and leaves as 0xFF8800FF.
    /// </summary>
    private static uint Expand(uint rgba4)
    {
        uint r = 0;
        for (int i = 3; i >= 0; i--)
        {
            uint n = (rgba4 >> (i * 4)) & 0xF;
            r = (r << 8) | (n << 4) | n;
        }
        return r;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static Color32 FromRgba(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
