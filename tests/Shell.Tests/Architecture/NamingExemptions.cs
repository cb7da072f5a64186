using System.Text.RegularExpressions;

namespace Shell.Tests.Architecture;

/// <summary>
/// Reads the exemptions from the naming rules (IDE1006): the regions of a source file between
/// <c>#pragma warning disable IDE1006 // why</c> and <c>#pragma warning restore IDE1006</c>, and the
/// sections of .editorconfig that switch the rule off for whole files.
/// </summary>
internal static partial class NamingExemptions
{
    [GeneratedRegex(@"^\s*#pragma\s+warning\s+(disable|restore)\s+IDE1006\b(.*)$")]
    private static partial Regex Pragma();

    /// <summary>What is wrong with the exemptions of one file: a region without a reason, one that never ends, an end without a start.</summary>
    public static List<string> Problems(string source)
    {
        var problems = new List<string>();
        int? openedAt = null;
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var m = Pragma().Match(lines[i]);
            if (!m.Success) continue;
            int line = i + 1;
            if (m.Groups[1].Value == "disable")
            {
                if (openedAt is { } open) problems.Add($"line {line}: a second disable inside the region opened at line {open}");
                var why = m.Groups[2].Value.Trim();
                if (!why.StartsWith("//", StringComparison.Ordinal) || why.TrimStart('/').Trim().Length == 0)
                    problems.Add($"line {line}: no reason given after the disable");
                openedAt ??= line;
            }
            else
            {
                if (openedAt is null) problems.Add($"line {line}: a restore without a disable");
                openedAt = null;
            }
        }
        if (openedAt is { } unclosed) problems.Add($"line {unclosed}: the region is never restored");
        return problems;
    }

    /// <summary>The sections of an .editorconfig that set IDE1006 to "none", by their glob.</summary>
    public static List<string> SilencedSections(string editorConfig) =>
        Sections(editorConfig).Where(s => s.Value.TryGetValue("dotnet_diagnostic.IDE1006.severity", out var v) && v == "none")
            .Select(s => s.Key).ToList();

    /// <summary>Each section's settings by its glob ("" for the lines before the first section).</summary>
    public static Dictionary<string, Dictionary<string, string>> Sections(string editorConfig)
    {
        var result = new Dictionary<string, Dictionary<string, string>> { [""] = new() };
        var current = result[""];
        foreach (var raw in editorConfig.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                var glob = line[1..^1];
                if (!result.TryGetValue(glob, out current!)) result[glob] = current = new();
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq > 0) current[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        return result;
    }
}
