using System.Text.RegularExpressions;

namespace Shell.UI.Arabic;

/// <summary>Recognises Arabic script and the stretches of an Arabic text that keep their left-to-right order.</summary>
public static partial class ArabicText
{
    [GeneratedRegex("[\u0600-\u06FF\u0750-\u077F\uFB50-\uFDFF\uFE70-\uFEFF]")]
    private static partial Regex ArabicRegex();

    /// <summary>
    /// Explicit left-to-right stretches (<c>&lt;ignoreRTL&gt;…&lt;/ignoreRTL&gt;</c>) or runs of
    /// non-Arabic words, digits and number punctuation; the group "val" is the stretch itself.
    /// </summary>
    [GeneratedRegex(@"<ignoreRTL>(?<val>.*?)<\/ignoreRTL>|(?<val>((?! )[\[\(<\{]?([:]?[^\p{P}\s\u0600-\u06FF\u0750-\u077F\uFB50-\uFDFF\uFE70-\uFEFF]|[ %#\+\-\*/=,\.\uff0c\u3001])[\]\)>\}]?)+)")]
    public static partial Regex IgnoreRtlTagRegex();

    public static bool Contains(string? text) => !string.IsNullOrEmpty(text) && ArabicRegex().IsMatch(text);
}
