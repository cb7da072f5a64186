/*
 * Walks a package folder and returns one message for each entry that players must not get, or an
 * empty list. Program calls it just before archiving and stops if anything is returned. Names are
 * judged first, and only files that IsText accepts are opened and searched for a private key.
 */
namespace ReleasePackager;

/// <summary>What must not be in a player package: the development servers and their data, test modules, private keys.</summary>
internal static class PackageCheck
{
    public static IReadOnlyList<string> Problems(string root)
    {
        var problems = new List<string>();
        // Folders are listed too, so a matching folder is reported even when empty.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            var name = Path.GetFileName(path);
            if (name.StartsWith("DevServer", StringComparison.OrdinalIgnoreCase) || relative.Equals("devserver", StringComparison.OrdinalIgnoreCase)
                || name.Contains(".Tests.", StringComparison.OrdinalIgnoreCase) || name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase))
                problems.Add("development or test file: " + relative);
            else if (File.Exists(path) && IsText(name) && File.ReadAllText(path).Contains("PRIVATE KEY", StringComparison.Ordinal))
                problems.Add("private key in: " + relative);
        }
        return problems;
    }

    private static bool IsText(string name) =>
        Path.GetExtension(name).ToLowerInvariant() is ".json" or ".txt" or ".pem" or ".key" or ".xml" or ".config";
}
