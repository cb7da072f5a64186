namespace Shell.Update;

/// <summary>
/// The paths a file list may name: relative, forward slashes, inside the writable directory. A
/// list with any other path is refused before anything is downloaded.
/// </summary>
public static class FileListPath
{
    /// <summary>Null when <paramref name="path"/> is acceptable, else why it is not.</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0) return "it is empty";
        if (path.Contains('\0')) return "it contains a NUL character";
        if (path.Contains('\\')) return "it contains a backslash";
        if (path.StartsWith('/')) return "it is absolute";
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) return "it starts with a drive letter";
        if (path.Contains(':')) return "it contains a colon";
        foreach (var part in path.Split('/'))
        {
            if (part == "..") return "it contains \"..\"";
            if (part.Length == 0 || part == ".") return "it has an empty or \".\" component";
        }
        return null;
    }

    /// <exception cref="InvalidDataException">Some entry names a refused path.</exception>
    public static void CheckAll(IEnumerable<HotfixMetaInfo> entries)
    {
        foreach (var e in entries)
            if (Problem(e.Path) is { } why)
                throw new InvalidDataException($"The file list is refused: the path '{e.Path.Replace("\0", "\\0")}' {why}.");
    }
}
