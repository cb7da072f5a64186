using System.Text;

namespace Engine.Tweening;

/// <summary>
/// Reveals the start of a rich text: the first n visible characters with every tag kept whole,
/// and the tags still open at the cut closed again, so the part shown is valid rich text.
/// A tag is "&lt;name&gt;", "&lt;name=value&gt;", "&lt;name attr...&gt;", "&lt;/name&gt;" or
/// "&lt;name/&gt;"; any other '&lt;' is an ordinary character. A surrogate pair counts as one character.
/// </summary>
public static class RichTextTypewriter
{
    /// <summary>Number of visible characters (tags left out).</summary>
    public static int VisibleLength(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '<' && TryReadTag(text, i, out int end, out _, out _, out _))
            {
                i = end;
                continue;
            }
            i += CharLength(text, i);
            count++;
        }
        return count;
    }

    /// <summary>The text up to its visibleChars-th visible character, tags intact and closed.</summary>
    public static string Reveal(string? full, int visibleChars)
    {
        if (string.IsNullOrEmpty(full) || visibleChars <= 0) return "";
        var sb = new StringBuilder(full.Length + 16);
        var open = new List<string>();
        int shown = 0;
        int i = 0;
        while (i < full.Length)
        {
            if (full[i] == '<' && TryReadTag(full, i, out int end, out var name, out bool closing, out bool selfClosing))
            {
                if (shown >= visibleChars && !closing) break;
                if (closing)
                {
                    int at = open.FindLastIndex(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                    if (at >= 0) open.RemoveRange(at, open.Count - at);
                }
                else if (!selfClosing)
                {
                    open.Add(name);
                }
                sb.Append(full, i, end - i);
                i = end;
                continue;
            }
            if (shown >= visibleChars) break;
            int len = CharLength(full, i);
            sb.Append(full, i, len);
            i += len;
            shown++;
        }
        if (i >= full.Length && open.Count == 0) return sb.Length == full.Length ? full : sb.ToString();
        for (int k = open.Count - 1; k >= 0; k--) sb.Append("</").Append(open[k]).Append('>');
        return sb.ToString();
    }

    private static int CharLength(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;

    /// <summary>Reads a tag starting at '&lt;' at index start; end is the index after its '&gt;'.</summary>
    private static bool TryReadTag(string s, int start, out int end, out string name, out bool closing, out bool selfClosing)
    {
        end = start;
        name = "";
        closing = false;
        selfClosing = false;
        int i = start + 1;
        if (i < s.Length && s[i] == '/') { closing = true; i++; }
        int nameStart = i;
        if (i >= s.Length || !char.IsAsciiLetter(s[i])) return false;
        while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '_' || s[i] == '-')) i++;
        int nameEnd = i;
        if (i >= s.Length) return false;
        char c = s[i];
        if (c != '>' && c != '=' && c != ' ' && c != '/') return false;
        while (i < s.Length && s[i] != '>')
        {
            if (s[i] == '<') return false;
            i++;
        }
        if (i >= s.Length) return false;
        if (closing && nameEnd != i && s.AsSpan(nameEnd, i - nameEnd).Trim().Length > 0) return false;
        selfClosing = !closing && s[i - 1] == '/';
        name = s.Substring(nameStart, nameEnd - nameStart);
        end = i + 1;
        return true;
    }
}
