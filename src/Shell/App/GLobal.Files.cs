using System.Text;

namespace Shell.App;

public static partial class GLobal
{
    /// <summary>Deletes the directory with everything in it; nothing when it does not exist.</summary>
    public static void DeleteDir(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Copies the subdirectories (recursively) and files of <paramref name="from"/> into
    /// <paramref name="to"/>, which must exist; existing files are replaced.
    /// </summary>
    public static void CopyDir(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from))
        {
            string target = Path.Combine(to, Path.GetFileName(dir));
            Directory.CreateDirectory(target);
            CopyDir(dir, target);
        }
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>
    /// Reads a file of the read-only (packaged) directory. Locations with "://" (inside the
    /// application package) go through the engine's web loader, waiting in place.
    /// </summary>
    /// <returns>The bytes, or null when the file is missing or unreadable and <paramref name="mustHave"/> is false.</returns>
    /// <exception cref="FileNotFoundException">A plain file is missing and <paramref name="mustHave"/> is true.</exception>
    /// <exception cref="IOException">The web loader failed and <paramref name="mustHave"/> is true; the message is its error text.</exception>
    public static byte[]? LoadFileFromStreamingAssets(string fileName, bool mustHave)
    {
        string path = ReadOnlyDir + "/" + fileName;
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
