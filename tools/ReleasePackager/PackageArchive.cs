using System.Formats.Tar;
using System.IO.Compression;

namespace ReleasePackager;

/// <summary>Packs a package folder into one archive: .zip for Windows, .tar.gz (keeping the executable bits) elsewhere.</summary>
internal static class PackageArchive
{
    public static string Extension(string runtime) => runtime.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz";

    /// <summary>Writes <paramref name="archive"/> with the folder as its single top-level entry.</summary>
    public static void Create(string folder, string archive, string runtime)
    {
        if (File.Exists(archive)) File.Delete(archive);
        if (Extension(runtime) == ".zip")
        {
            ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
            return;
        }
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
    }
}
