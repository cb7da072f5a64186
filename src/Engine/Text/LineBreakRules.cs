namespace Engine.Text;

/// <summary>
/// Where a line may break. Latin text breaks after blanks only; ideographic text (Chinese,
/// Japanese kana, Korean syllables, full-width forms) may break between any two characters,
/// except before closing punctuation or after opening punctuation.
/// </summary>
internal static class LineBreakRules
{
    public static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, CJK punctuation, kana, CJK unified and extension A
           or >= 0xAC00 and <= 0xD7AF      // Hangul syllables
           or >= 0xF900 and <= 0xFAFF      // compatibility ideographs
           or >= 0xFE30 and <= 0xFE4F      // compatibility forms
           or >= 0xFF00 and <= 0xFFEF      // full-width and half-width forms
           or >= 0x20000 and <= 0x3FFFF;   // supplementary ideographic planes

    // No opening or closing punctuation lies in U+3100..U+FEFF (the ideographs among them): most
    // ideographic neighbours are answered without the tables below.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool OutsidePunctuation(int cp) => cp is >= 0x3100 and < 0xFF00;

    /// <summary>Characters that must not start a line.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool IsClosing(int cp) => !OutsidePunctuation(cp) && IsClosingPunctuation(cp);

    private static bool IsClosingPunctuation(int cp) => cp switch
    {
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' => true,
        '”' or '’' or '…' or '‥' or '・' or 'ー' or '～' or '］' or '｝' or '〗' or '〙' => true,
        _ => false,
    };

    /// <summary>Characters that must not end a line.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool IsOpening(int cp) => !OutsidePunctuation(cp) && IsOpeningPunctuation(cp);

    private static bool IsOpeningPunctuation(int cp) => cp switch
    {
        '(' or '[' or '{' => true,
        '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '“' or '‘' or '［' or '｛' or '〖' or '〘' => true,
        _ => false,
    };

    /// <summary>True when a line may break between two neighbouring non-blank characters.</summary>
    public static bool CanBreakBetween(in LayoutChar before, in LayoutChar after)
    {
        bool ideographic = before.Kind == CharKind.Quad || after.Kind == CharKind.Quad ||
                           IsIdeographic(before.Codepoint) || IsIdeographic(after.Codepoint);
        if (!ideographic) return false;
        if (after.Kind != CharKind.Quad && IsClosing(after.Codepoint)) return false;
        if (before.Kind != CharKind.Quad && IsOpening(before.Codepoint)) return false;
        return true;
    }
}
