namespace Engine.Networking;

/// <summary>
/// Names of files inside the packaged (read-only) directory. A name is relative and stays inside:
/// ".." segments are refused, and so is an absolute path unless it lies in the directory.
/// </summary>
public static class PackagedPath
{
    /// <summary>The location of name inside root ("a/b.txt" -> root + "/a/b.txt"); root may be a path or a "jar:"/"file:" location.</summary>
    /// <exception cref="ArgumentException">The name leaves the directory.</exception>
    public static string Combine(string root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(name);
        string normalRoot = root.Replace('\\', '/').TrimEnd('/');
        string relative = name.Replace('\\', '/');
        if (IsAbsolute(relative))
        {
            if (!relative.StartsWith(normalRoot + "/", StringComparison.Ordinal))
                throw new ArgumentException($"'{name}' is an absolute path outside the packaged directory '{root}'.", nameof(name));
            relative = relative[(normalRoot.Length + 1)..];
        }
        foreach (var segment in relative.Split('/'))
            if (segment == "..")
                throw new ArgumentException($"'{name}' climbs out of the packaged directory with a \"..\" segment.", nameof(name));
        return normalRoot + "/" + relative.TrimStart('/');
    }

    private static bool IsAbsolute(string path) =>
        path.StartsWith('/') || path.Contains("://") || path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)
        || (path.Length >= 2 && char.IsLetter(path[0]) && path[1] == ':');
}
