using System.Globalization;

namespace Shell.UI.Arabic;

/// <summary>
/// The Arabic joining table read from the Unicode Character Database files shipped in
/// <c>unicode/</c> beside the application: <c>ArabicShaping.txt</c> (which side each letter joins)
/// and <c>ArabicPresentationForms.txt</c> (an extract of <c>UnicodeData.txt</c>: the isolated,
/// final, initial and medial presentation form of each letter and of the lam-alef ligatures).
/// </summary>
public sealed class ArabicJoiningData
{
    public const string ShapingFile = "unicode/ArabicShaping.txt";
    public const string FormsFile = "unicode/ArabicPresentationForms.txt";

    /// <summary>Presentation forms of one letter (0 where the letter has none).</summary>
    public readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    private readonly Dictionary<char, ArabicJoiningType> _types = new();
    private readonly Dictionary<char, Forms> _forms = new();
    private readonly Dictionary<char, Forms> _lamAlef = new();

    private static ArabicJoiningData? _shared;
    private static readonly object SharedLock = new();

    /// <summary>The table of the shipped files, read once; throws when they are missing.</summary>
    public static ArabicJoiningData Shared
    {
        get
        {
            lock (SharedLock)
                return _shared ??= Load(FindFile(ShapingFile), FindFile(FormsFile));
        }
    }

    public static ArabicJoiningData Load(string shapingPath, string formsPath) =>
        Parse(File.ReadLines(shapingPath), File.ReadLines(formsPath));

    /// <summary>Builds the table from the lines of the two files.</summary>
    public static ArabicJoiningData Parse(IEnumerable<string> shapingLines, IEnumerable<string> formLines)
    {
        var data = new ArabicJoiningData();
        foreach (var raw in shapingLines)
        {
            var line = StripComment(raw);
            if (line.Length == 0) continue;
            var f = line.Split(';');
            if (f.Length < 3 || !TryCodeUnit(f[0], out var c)) continue;
            data._types[c] = f[2].Trim() switch
            {
                "R" => ArabicJoiningType.RightJoining,
                "L" => ArabicJoiningType.LeftJoining,
                "D" => ArabicJoiningType.DualJoining,
                "C" => ArabicJoiningType.JoinCausing,
                "T" => ArabicJoiningType.Transparent,
                _ => ArabicJoiningType.NonJoining,
            };
        }
        foreach (var raw in formLines)
        {
            var line = StripComment(raw);
            if (line.Length == 0) continue;
            var f = line.Split(';');
            if (f.Length < 6 || !TryCodeUnit(f[0], out var form)) continue;
            var decomposition = f[5].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (decomposition.Length < 2 || !TryCodeUnit(decomposition[1], out var letter)) continue;
            if (decomposition.Length == 2) Add(data._forms, letter, decomposition[0], form);
            else if (decomposition.Length == 3 && letter == ArabicFixerTool.Lam && TryCodeUnit(decomposition[2], out var alef) &&
                     ArabicFixerTool.IsAlef(alef))
                Add(data._lamAlef, alef, decomposition[0], form);
        }
        return data;
    }

    /// <summary>The joining type; letters the file does not list are non-joining, marks and format characters transparent.</summary>
    public ArabicJoiningType GetJoiningType(char c)
    {
        if (_types.TryGetValue(c, out var t)) return t;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? ArabicJoiningType.Transparent
            : ArabicJoiningType.NonJoining;
    }

    public bool TryGetForms(char letter, out Forms forms) => _forms.TryGetValue(letter, out forms);

    /// <summary>The forms of the ligature of lam followed by this alef.</summary>
    public bool TryGetLamAlef(char alef, out Forms forms) => _lamAlef.TryGetValue(alef, out forms);

    private static void Add(Dictionary<char, Forms> table, char key, string tag, char form)
    {
        table.TryGetValue(key, out var f);
        bool formsB = form >= '\uFE70';
        // A letter can have forms in both presentation blocks; the Forms-B one wins.
        f = tag switch
        {
            "<isolated>" when f.Isolated == 0 || formsB => f with { Isolated = form },
            "<final>" when f.Final == 0 || formsB => f with { Final = form },
            "<initial>" when f.Initial == 0 || formsB => f with { Initial = form },
            "<medial>" when f.Medial == 0 || formsB => f with { Medial = form },
            _ => f,
        };
        table[key] = f;
    }

    private static string StripComment(string line)
    {
        int hash = line.IndexOf('#');
        return (hash >= 0 ? line[..hash] : line).Trim();
    }

    private static bool TryCodeUnit(string hex, out char c)
    {
        c = '\0';
        if (!int.TryParse(hex.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int cp) || cp > 0xFFFF) return false;
        c = (char)cp;
        return true;
    }

    private static string FindFile(string relative)
    {
        foreach (var dir in new[] { Application.DataPath, AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var path = Path.Combine(dir, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"The Unicode joining data \"{relative}\" was not found beside the application.", relative);
    }
}
