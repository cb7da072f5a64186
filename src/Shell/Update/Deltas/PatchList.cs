using System.Globalization;
using System.Text;

namespace Shell.Update.Deltas;

/// <summary>
/// One binary delta of a published version: applied to the file whose MD5 is <see cref="Base"/>,
/// it gives the file <see cref="Path"/> of the list with MD5 <see cref="Target"/>. The patch lives
/// at <see cref="Url"/> under the version's base URL.
/// </summary>
public sealed record PatchEntry(string Base, string Target, long Size, string Path)
{
    public const string Folder = "_patches";

    /// <summary>The patch's place relative to the version folder.</summary>
    public string Url => Folder + "/" + Base + "/" + Path + ".zst";
}

/// <summary>
/// The side list "_patches.txt" beside "_files.txt": one line "base md5|target md5|patch size|path"
/// per patch, signed like the file list ("_patches.txt.sig"). Clients that do not know it keep
/// fetching whole files.
/// </summary>
public static class PatchList
{
    public const string FileName = "_patches.txt";
    public const string SignatureFileName = "_patches.txt.sig";

    /// <exception cref="InvalidDataException">A line is not four fields with two 32-digit digests and a size.</exception>
    public static List<PatchEntry> Parse(string text)
    {
        var entries = new List<PatchEntry>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var f = line.Split('|');
            if (f.Length != 4 || !IsDigest(f[0]) || !IsDigest(f[1])
                || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size) || size <= 0)
                throw new InvalidDataException($"The patch list line '{line}' is not base|target|size|path.");
            entries.Add(new PatchEntry(f[0].ToLowerInvariant(), f[1].ToLowerInvariant(), size, f[3]));
        }
        return entries;
    }

    public static string ToText(IEnumerable<PatchEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries)
            sb.Append(e.Base).Append('|').Append(e.Target).Append('|').Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append('|').Append(e.Path).Append('\n');
        return sb.ToString();
    }

    private static bool IsDigest(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigit);
}
