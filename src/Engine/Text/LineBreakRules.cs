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

    /// <summary>Bits of <see cref="ClassOf"/>: the character is ideographic, closing or opening punctuation, a blank.</summary>
    public const byte Ideographic = 1, Closing = 2, Opening = 4, Blank = 8;

    // The classes of the Basic Multilingual Plane, worked out once from the rules above: a layout
    // then asks one table instead of the ranges and lists for every pair of neighbours.
    private static readonly byte[] BmpClasses = BuildBmpClasses();

    private static byte[] BuildBmpClasses()
    {
        var classes = new byte[0x10000];
        for (int cp = 0; cp < classes.Length; cp++) classes[cp] = Compute(cp);
        // The blanks lines break after (the rich-text parser's Space characters).
        foreach (char blank in " \t\u3000") classes[blank] |= Blank;
        return classes;
    }

    private static byte Compute(int cp) =>
        (byte)((IsIdeographic(cp) ? Ideographic : 0) | (IsClosing(cp) ? Closing : 0) | (IsOpening(cp) ? Opening : 0));

    /// <summary>The break class of a code point.</summary>
    public static byte ClassOf(int cp) => (uint)cp < (uint)BmpClasses.Length ? BmpClasses[cp] : Compute(cp);

    /// <summary>
    /// True when a line may break between two neighbouring visible characters given their classes:
    /// after a blank, or between characters one of which is ideographic, unless the second is
    /// closing or the first opening punctuation. A quad spacer counts as ideographic, never as punctuation.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool CanBreakBetween(int before, int after) =>
        (((before >> 3) | ((before | after) & ~(after >> 1) & ~(before >> 2))) & 1) != 0;
}
