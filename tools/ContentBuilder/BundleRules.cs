namespace ContentBuilder;

/// <summary>
/// The folder rules that assign content files to bundles (content/bundle-rules.txt). One rule per
/// line: a folder under the content root, "->", and a bundle name; "#" starts a comment. The first
/// rule whose folder holds the file wins. In the bundle name "{name}" stands for the file's asset
/// name in lower case (one bundle per file) and "{folder}" for its folder below the rule's folder
/// (left out with its slash for files right in the rule's folder).
/// </summary>
public sealed class BundleRules
{
    private readonly List<(string Folder, string Bundle, int Line)> _rules = new();

    public string Source { get; }

    private BundleRules(string source) => Source = source;

    public static BundleRules Parse(string text, string source)
    {
        var rules = new BundleRules(source);
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            if (line.Trim().Length == 0) continue;
            var parts = line.Split("->");
            if (parts.Length != 2 || parts[1].Trim().Length == 0)
                throw new ContentException(source, $"line {i + 1}: a rule is \"<folder> -> <bundle name>\", not \"{lines[i].Trim()}\".");
            string folder = parts[0].Trim().Replace('\\', '/').Trim('/');
            string bundle = parts[1].Trim();
            if (!bundle.EndsWith(Shell.Base.FileStrategy.AssetBundleExtName, StringComparison.Ordinal))
                throw new ContentException(source, $"line {i + 1}: the bundle name \"{bundle}\" must end in {Shell.Base.FileStrategy.AssetBundleExtName}.");
            rules._rules.Add((folder, bundle, i + 1));
        }
        return rules;
    }

    /// <summary>The bundle for a file (path relative to the content root, forward slashes), or null when no rule holds it.</summary>
    public string? BundleFor(string relativePath, string assetName)
    {
        foreach (var (folder, bundle, _) in _rules)
        {
            string prefix = folder.Length == 0 ? "" : folder + "/";
            if (!relativePath.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            string rest = relativePath[prefix.Length..];
            int slash = rest.LastIndexOf('/');
            string sub = slash < 0 ? "" : rest[..slash];
            // A file right in the rule's folder: "ui/{folder}.abf" becomes "ui.abf".
            string name = bundle.Replace("{name}", assetName.ToLowerInvariant().Replace(' ', '_'));
            name = sub.Length == 0 ? name.Replace("/{folder}", "").Replace("{folder}", "") : name.Replace("{folder}", sub.ToLowerInvariant().Replace(' ', '_'));
            return name.Replace("//", "/").TrimStart('/');
        }
        return null;
    }
}
