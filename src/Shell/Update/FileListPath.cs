namespace Shell.Update;

/// <summary>
/// The paths a file list may name: relative, forward slashes, and only content the shell
/// installs: files under the bundle folder "AssetBundle/" and the files the packaged list names.
/// The settings store, key and credential folders, logs and anything else in the writable
/// directory are out of reach. A list with any other path is refused before any request.
/// </summary>
public static class FileListPath
{
    /// <summary>The folder of the downloaded bundles, relative to the writable directory.</summary>
    public const string BundleRoot = "AssetBundle/";

    /// <summary>Null when <paramref name="path"/> is well formed, else why it is not ("the path 'x' …" reads on with it).</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0) return "is empty";
        if (path.Contains('\0')) return "contains a NUL character";
        if (path.Contains('\\')) return "contains a backslash";
        if (path.StartsWith('/')) return "is absolute";
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) return "starts with a drive letter";
        if (path.Contains(':')) return "contains a colon";
        foreach (var part in path.Split('/'))
        {
            if (part == "..") return "contains '..'";
            if (part.Length == 0 || part == ".") return "has an empty or '.' component";
        }
        return null;
    }

    /// <summary>Null when a well-formed <paramref name="path"/> names installable content, else why not.</summary>
    public static string? OutsideContent(string path, IReadOnlySet<string> packagedPaths) =>
        path.StartsWith(BundleRoot, StringComparison.Ordinal) && path.Length > BundleRoot.Length || packagedPaths.Contains(path)
            ? null
            : $"is not content the shell installs (only files under '{BundleRoot}' and those of the packaged list)";

    /// <summary>The paths of the packaged "_files.txt" (empty when there is none).</summary>
    public static IReadOnlySet<string> PackagedPaths()
    {
        string? text = GLobal.LoadFileTextFromStreamingAssets(VersionManager.FileListName, false);
        if (string.IsNullOrEmpty(text)) return new HashSet<string>(StringComparer.Ordinal);
        return HotfixMetaInfo.ToList(text).Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
    }

    /// <exception cref="InvalidDataException">Some entry names a refused path.</exception>
    public static void CheckAll(IEnumerable<HotfixMetaInfo> entries) => CheckAll(entries, PackagedPaths());

    /// <exception cref="InvalidDataException">Some entry names a refused path.</exception>
    public static void CheckAll(IEnumerable<HotfixMetaInfo> entries, IReadOnlySet<string> packagedPaths)
    {
        foreach (var e in entries)
            if ((Problem(e.Path) ?? OutsideContent(e.Path, packagedPaths)) is { } why)
                throw new InvalidDataException($"The file list is refused: the path '{e.Path.Replace("\0", "\\0")}' {why}.");
    }
}
