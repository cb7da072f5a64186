using System.Text.RegularExpressions;

namespace Shell.Localisation;

/// <summary>Looks texts up by their source wording; an untranslated term is shown as it is.</summary>
public class LangBase
{
    /// <summary>A term with a version suffix; the group "key" is the bare term.</summary>
    public static readonly Regex VersionKeyRegex = new(@"(?<key>.+)_[\d]|(?<key>.+)_\[.+\]_", RegexOptions.Compiled);

    /// <summary>The term that stands for an empty text.</summary>
    public const string EmptyTerm = "t_0";

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>The term's text in the current language; without one, the term itself (less a version suffix, escapes unfolded).</summary>
    public static string Get(string Term)
    #pragma warning restore IDE1006
    {
        string translation = Translate(Term);
        if (translation.Length > 0) return translation;
        if (Term == EmptyTerm) return translation;
        string text = Term;
        if (text.Contains("_[") && text.Contains("]_") && VersionKeyRegex.Match(text) is { Success: true } m) text = m.Groups["key"].Value;
        return Unescape(text);
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    public static bool HasKey(string Term) => Translate(Term).Length > 0 || Term == EmptyTerm;
    #pragma warning restore IDE1006

    private static string Translate(string term) =>
        LocalisationPackage.GetTranslation(term, LocalisationPackage.IsRight2LeftCurrent);

    /// <summary>The two-character sequences backslash-n and backslash-t become a line break and a tab.</summary>
    internal static string Unescape(string text) => text.Replace("\\n", "\n").Replace("\\t", "\t");
}
