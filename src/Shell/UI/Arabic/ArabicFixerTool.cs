using System.Globalization;
using System.Text.RegularExpressions;

namespace Shell.UI.Arabic;

/// <summary>
/// Shapes Arabic text for a layout that has no shaping of its own: every letter gets its
/// contextual presentation form by the Unicode joining data, lam followed by alef becomes the
/// lam-alef ligature, and brackets around Arabic words are swapped so that they face their text
/// once the line is mirrored. Characters are not reordered and the text keeps its length, so
/// character indices taken before shaping (links, inline images) stay valid: the alef's place
/// after a lam-alef ligature and the place of each removed diacritic hold <see cref="Removed"/>.
/// </summary>
public static partial class ArabicFixerTool
{
    /// <summary>Written where a character was taken out (the alef of a lam-alef, a diacritic).</summary>
    public const char Removed = '\uFFFF';

    public const char Lam = '\u0644';

    [GeneratedRegex(@"(\[).*?[\u0600-\u06FF\u0750-\u077F\uFB50-\uFDFF\uFE70-\uFEFF]+.*?(\])|(\().*?[\u0600-\u06FF\u0750-\u077F\uFB50-\uFDFF\uFE70-\uFEFF]+.*?(\))|(\{).*?[\u0600-\u06FF\u0750-\u077F\uFB50-\uFDFF\uFE70-\uFEFF]+.*?(\})")]
    private static partial Regex ChangeBracketRegex();

    public static bool IsAlef(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    /// <summary>True for the Arabic diacritics (tashkeel): the non-spacing marks of the Arabic blocks.</summary>
    public static bool IsTashkeel(char c) =>
        (c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08D3' and <= '\u08FF') &&
        CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    /// <summary>Shapes text with the shipped joining data.</summary>
    public static string FixCustom(string text) => FixCustom(text, ArabicJoiningData.Shared);

    public static string FixCustom(string text, ArabicJoiningData data)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (IsTashkeel(chars[i])) chars[i] = Removed;

        var shaped = (char[])chars.Clone();
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c == Removed) continue;
            int next = NextIndex(chars, i, data);
            bool joinsBefore = JoinsBefore(chars, i, data);
            if (c == Lam && next >= 0 && IsAlef(chars[next]) && data.TryGetLamAlef(chars[next], out var lig))
            {
                char form = joinsBefore && lig.Final != 0 ? lig.Final : lig.Isolated;
                if (form != 0)
                {
                    shaped[i] = form;
                    shaped[next] = Removed;
                    // Characters between lam and alef are marks already taken out.
                    i = next;
                    continue;
                }
            }
            if (!data.TryGetForms(c, out var forms)) continue;
            bool joinsAfter = next >= 0 && JoinsAfterSide(c, data) && JoinsBeforeSide(chars[next], data);
            char shapedForm = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => '\0',
            };
            if (shapedForm != 0) shaped[i] = shapedForm;
        }
        var result = new string(shaped);
        return SwapBrackets(result);
    }

    /// <summary>Swaps each pair of brackets that encloses Arabic letters.</summary>
    public static string SwapBrackets(string text)
    {
        var matches = ChangeBracketRegex().Matches(text);
        if (matches.Count == 0) return text;
        var chars = text.ToCharArray();
        foreach (Match m in matches)
        {
            for (int g = 1; g + 1 < m.Groups.Count; g += 2)
            {
                var open = m.Groups[g];
                var close = m.Groups[g + 1];
                if (!open.Success || !close.Success) continue;
                (chars[open.Index], chars[close.Index]) = (chars[close.Index], chars[open.Index]);
            }
        }
        return new string(chars);
    }

    private static bool JoinsBefore(char[] chars, int i, ArabicJoiningData data)
    {
        if (!JoinsBeforeSide(chars[i], data)) return false;
        for (int k = i - 1; k >= 0; k--)
        {
            if (chars[k] == Removed) continue;
            var t = data.GetJoiningType(chars[k]);
            if (t == ArabicJoiningType.Transparent) continue;
            // A lam that became a lam-alef ligature joins nothing after it.
            if (chars[k] == Lam && IsLigatedLam(chars, k, data)) return false;
            return t is ArabicJoiningType.DualJoining or ArabicJoiningType.LeftJoining or ArabicJoiningType.JoinCausing;
        }
        return false;
    }

    private static bool IsLigatedLam(char[] chars, int lam, ArabicJoiningData data)
    {
        int next = NextIndex(chars, lam, data);
        return next >= 0 && IsAlef(chars[next]) && data.TryGetLamAlef(chars[next], out _);
    }

    private static int NextIndex(char[] chars, int i, ArabicJoiningData data)
    {
        for (int k = i + 1; k < chars.Length; k++)
        {
            if (chars[k] == Removed || data.GetJoiningType(chars[k]) == ArabicJoiningType.Transparent) continue;
            return k;
        }
        return -1;
    }

    private static bool JoinsBeforeSide(char c, ArabicJoiningData data) =>
        data.GetJoiningType(c) is ArabicJoiningType.RightJoining or ArabicJoiningType.DualJoining or ArabicJoiningType.JoinCausing;

    private static bool JoinsAfterSide(char c, ArabicJoiningData data) =>
        data.GetJoiningType(c) is ArabicJoiningType.LeftJoining or ArabicJoiningType.DualJoining or ArabicJoiningType.JoinCausing;
}
