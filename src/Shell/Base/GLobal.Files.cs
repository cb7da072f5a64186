using System.Text;

namespace Shell.Base;

public static partial class GLobal
{
    /// <summary>Deletes the directory with everything in it; nothing when it does not exist.</summary>
    public static void DeleteDir(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Copies the subdirectories (recursively) and files of <paramref name="from"/> into
    /// <paramref name="to"/>, which must exist; existing files are replaced. Symbolic links are
    /// never followed (so nothing outside the source tree is copied and a link loop cannot stop the
    /// copy): each is copied as a link with the same target, or skipped when links cannot be made
    /// here; the log says which.
    /// </summary>
    public static void CopyDir(string from, string to)
    {
        if (!Directory.Exists(to)) throw new DirectoryNotFoundException($"The target directory '{to}' does not exist.");
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            string target = Path.Combine(to, entry.Name);
            if (entry.LinkTarget is { } linkTarget) CopyLink(entry, target, linkTarget);
            else if (entry is DirectoryInfo)
            {
                Directory.CreateDirectory(target);
                CopyDir(entry.FullName, target);
            }
            else File.Copy(entry.FullName, target, overwrite: true);
        }
    }

    private static void CopyLink(FileSystemInfo link, string target, string linkTarget)
    {
        try
        {
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null) DeleteEntry(target);
            if (link is DirectoryInfo) Directory.CreateSymbolicLink(target, linkTarget);
            else File.CreateSymbolicLink(target, linkTarget);
            EngineLog.Log($"CopyDir: copied the symbolic link {link.FullName} -> {linkTarget} as a link, without following it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"CopyDir: skipped the symbolic link {link.FullName} -> {linkTarget}: {e.Message}");
        }
    }

    private static void DeleteEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || File.Exists(path)) File.Delete(path);
        else Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Reads a file of the read-only (packaged) directory. Locations with "://" (inside the
    /// application package) go through the engine's web loader, waiting in place.
    /// </summary>
    /// <returns>The bytes, or null when the file is missing or unreadable and <paramref name="mustHave"/> is false.</returns>
    /// <exception cref="FileNotFoundException">A plain file is missing and <paramref name="mustHave"/> is true.</exception>
    /// <exception cref="IOException">The web loader failed and <paramref name="mustHave"/> is true; the message is its error text.</exception>
    /// <exception cref="ArgumentException">The name leaves the packaged directory ("..", or an absolute path elsewhere).</exception>
    public static byte[]? LoadFileFromStreamingAssets(string fileName, bool mustHave)
    {
        string path = Engine.Networking.PackagedPath.Combine(ReadOnlyDir, fileName);
        if (path.Contains("://"))
        {
            if (PackagedFileReader.TryReadAllBytes(path, out var bytes, out var error)) return bytes;
            if (!mustHave) return null;
            throw new IOException(error);
        }
        if (!File.Exists(path))
        {
            if (!mustHave) return null;
            throw new FileNotFoundException(string.Format("The file {0} is not exists", path), path);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>As <see cref="LoadFileFromStreamingAssets"/>, decoded as UTF-8 text.</summary>
    public static string? LoadFileTextFromStreamingAssets(string fileName, bool mustHave)
    {
        var bytes = LoadFileFromStreamingAssets(fileName, mustHave);
        return bytes is null ? null : DecodeText(bytes);
    }

    private static string ReadOnlyDir => FileStrategy.ReadOnlyDir;

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var bom = Encoding.UTF8.Preamble;
        if (span.StartsWith(bom)) span = span[bom.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
