namespace Engine.UI;

/// <summary>The characters each content type of an input field accepts at a position.</summary>
internal static class InputCharacterRules
{
    /// <summary>The character to insert at pos for c, or '\0' to reject it.</summary>
    public static char Validate(InputContentType type, string text, int pos, char c)
    {
        switch (type)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && text.StartsWith('-') ? '\0' : c;
                return c == '-' && pos == 0 && !text.Contains('-') ? c : '\0';
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && text.StartsWith('-') ? '\0' : c;
                if (c == '-') return pos == 0 && !text.Contains('-') ? c : '\0';
                if (c == '.') return !text.Contains('.') && !(pos == 0 && text.StartsWith('-')) ? c : '\0';
                return '\0';
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case InputContentType.Name:
                return ValidateName(text, pos, c);
            default:
                return c;
        }
    }

    /// <summary>Letters, single spaces and apostrophes between words; each word starts upper-case, the rest is lower-case except right after an apostrophe.</summary>
    private static char ValidateName(string text, int pos, char c)
    {
        char before = pos > 0 ? text[pos - 1] : ' ';
        char after = pos < text.Length ? text[pos] : '\0';
        if (char.IsLetter(c))
        {
            if (before == ' ') return char.ToUpperInvariant(c);
            return before == '\'' ? c : char.ToLowerInvariant(c); // after an apostrophe the case is kept (O'Neil)
        }
        if (c == ' ') return pos > 0 && before != ' ' && before != '\'' && after != ' ' && after != '\'' ? c : '\0';
        if (c == '\'') return pos > 0 && char.IsLetter(before) && after != '\'' && after != ' ' && !text.Contains('\'') ? c : '\0';
        return '\0';
    }
}
