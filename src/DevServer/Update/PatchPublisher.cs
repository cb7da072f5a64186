using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Shell.Update.Deltas;

namespace DevServer.Update;

/// <summary>
/// Binary deltas of a version being published: for each file that differs from the same path in
/// one of the last published versions, a zstd patch-from patch (the old file as the reference),
/// checked by applying it and comparing the digest, kept only when under half the file. They go
/// to "_patches/&lt;base md5&gt;/&lt;path&gt;.zst" with the side list "_patches.txt" and its signature.
/// </summary>
public static class PatchPublisher
{
    public const int DefaultHistory = 3;
    public const string ListFile = "_patches.txt";
    public const string SignatureFile = "_patches.txt.sig";
    private const string Folder = "_patches";

    /// <summary>Writes the patches into <paramref name="staging"/> (the new version's folder being built); the number of patches.</summary>
    public static int Write(PublishedVersions versions, string version, string staging, string list, int history, string? signingKeyPem)
    {
        if (history <= 0) return 0;
        var target = Entries(list);
        var made = new List<string>();
        var seen = new HashSet<(string Base, string Path)>();
        foreach (var earlier in Earlier(versions, version).Take(history))
        {
            string dir = versions.VersionDir(earlier);
            string oldList = Path.Combine(dir, PublishedVersions.ListFile);
            if (!File.Exists(oldList)) continue;
            foreach (var (path, (oldMd5, _)) in Entries(File.ReadAllText(oldList)))
            {
                if (!target.TryGetValue(path, out var now) || string.Equals(now.Md5, oldMd5, StringComparison.OrdinalIgnoreCase)) continue;
                if (!seen.Add((oldMd5, path))) continue;
                string oldFile = Path.Combine(dir, path);
                if (!File.Exists(oldFile)) continue;
                byte[] old = File.ReadAllBytes(oldFile), next = File.ReadAllBytes(Path.Combine(staging, path));
                if (next.Length < 2) continue;
                byte[] patch = ZstdPatch.Create(old, next);
                if (patch.Length * 2L >= next.Length) continue;
                // A patch is published only when applying it gives the new file exactly.
                byte[] check = ZstdPatch.Apply(old, patch, next.Length);
                if (!string.Equals(Convert.ToHexStringLower(MD5.HashData(check)), now.Md5, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"{path}: the patch from {earlier} does not give the new file back.");
                string to = Path.Combine(staging, Folder, oldMd5.ToLowerInvariant(), path + ".zst");
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.WriteAllBytes(to, patch);
                made.Add(string.Join('|', oldMd5.ToLowerInvariant(), now.Md5.ToLowerInvariant(), patch.Length.ToString(CultureInfo.InvariantCulture), path));
            }
        }
        if (made.Count == 0) return 0;
        string text = string.Join("", made.Select(l => l + "\n"));
        File.WriteAllText(Path.Combine(staging, ListFile), text, new UTF8Encoding(false));
        if (!string.IsNullOrWhiteSpace(signingKeyPem))
            File.WriteAllText(Path.Combine(staging, SignatureFile), UpdatePublisher.Sign(text, signingKeyPem));
        return made.Count;
    }

    /// <summary>The published versions below <paramref name="version"/>, newest first.</summary>
    public static IEnumerable<string> Earlier(PublishedVersions versions, string version)
    {
        if (!Directory.Exists(versions.Root)) return [];
        var mine = Numbers(version);
        return Directory.EnumerateDirectories(versions.Root)
            .Select(Path.GetFileName)
            .Where(n => n is not null && PublishedVersions.IsVersionText(n) && Compare(Numbers(n), mine) < 0)
            .Select(n => n!)
            .OrderByDescending(n => Numbers(n), Comparer<long[]>.Create(Compare));
    }

    /// <summary>The version's patch list and its signature (empty texts when it has none).</summary>
    public static (string List, string Signature) Read(PublishedVersions versions, string version)
    {
        string dir = versions.VersionDir(version);
        string list = Path.Combine(dir, ListFile), sig = Path.Combine(dir, SignatureFile);
        return (File.Exists(list) ? File.ReadAllText(list) : "", File.Exists(sig) ? File.ReadAllText(sig).Trim() : "");
    }

    private static Dictionary<string, (string Md5, long Size)> Entries(string list)
    {
        var d = new Dictionary<string, (string, long)>(StringComparer.Ordinal);
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = line.Split('|');
            if (f.Length == 3 && long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size)) d[f[0]] = (f[1], size);
        }
        return d;
    }

    private static long[] Numbers(string v) => v.Split('.').Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray();

    private static int Compare(long[]? a, long[]? b)
    {
        for (int i = 0; i < 4; i++)
        {
            int c = a![i].CompareTo(b![i]);
            if (c != 0) return c;
        }
        return 0;
    }
}
