/*
 * Builds everything in memory and leaves the writing to ContentBuild. The order of calls matters:
 * Lookup's bytes must be in the set before Manifest hashes it, and the manifest must be added
 * before FileList runs. Names are sorted ordinally throughout, so equal input gives equal output.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Shell.Resources;

namespace ContentBuilder;

/// <summary>Writes the builder's own bundles: the manifest "AssetBundle", the lookup "lookup.abf", and the file list.</summary>
public static class ManifestWriter
{
    public const string ManifestBundle = "AssetBundle";

    /// <summary>Bundle dependencies, transitive, nearest first (each level in name order), without the bundle itself.</summary>
    public static string[] Transitive(string bundle, IReadOnlyDictionary<string, SortedSet<string>> direct)
    {
        // Breadth-first walk. With a to {b, c}, b to {z} and c to {a, d}, the result for a is b,
        // c, z, d: names are sorted within each owner's set, and owners keep their order. Seeding
        // seen with the bundle ends cycles and keeps it out of its own list.
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var level = new List<string> { bundle };
        while (level.Count > 0)
        {
            var next = new List<string>();
            foreach (var b in level)
                if (direct.TryGetValue(b, out var deps))
                    foreach (var d in deps)
                        if (seen.Add(d)) { result.Add(d); next.Add(d); }
            level = next;
        }
        return result.ToArray();
    }

    /// <summary>
    /// The manifest cannot hold its own hash, so it describes only the bundles passed in. A bundle
    /// missing from direct gets an empty dependency list.
    /// </summary>
    public static byte[] Manifest(IReadOnlyDictionary<string, byte[]> bundles, IReadOnlyDictionary<string, SortedSet<string>> direct)
    {
        var infos = bundles.Keys.OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => new AssetBundleManifest.BundleInfo(n, Transitive(n, direct), Md5(bundles[n])));
        var writer = new AssetBundleWriter(ManifestBundle);
        writer.Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, Encoding.UTF8.GetBytes(new AssetBundleManifest(infos).ToJson()));
        return writer.ToArray();
    }

    /// <summary>Every asset by its path, and by its bare file name where that is unique.</summary>
    public static byte[] Lookup(IReadOnlyList<ContentAsset> assets)
    {
        var pairs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Paths are unique once CheckClashes has passed, so nothing is overwritten here.
        foreach (var a in assets) pairs[a.AssetPath] = a.Bundle;
        // An asset in the root has its bare name as its path, so the key may exist already; TryAdd
        // leaves it alone where Add would throw.
        foreach (var g in assets.GroupBy(a => a.AssetName.ToLowerInvariant()).Where(g => g.Count() == 1))
            pairs.TryAdd(g.Key, g.First().Bundle);
        var lookup = new ZxResourcesLookup(pairs.Select(p => new AssetPathPair(p.Key, p.Value)));
        var writer = new AssetBundleWriter(ZxResourcesLookup.BundleName);
        writer.Add(ZxResourcesLookup.AssetName, BundleAssetKind.Data, Encoding.UTF8.GetBytes(DataAsset.ToJson(lookup)));
        return writer.ToArray();
    }

    /// <summary>"AssetBundle/&lt;name&gt;|md5|size\n" per bundle, in name order.</summary>
    public static string FileList(IReadOnlyDictionary<string, byte[]> files)
    {
        var sb = new StringBuilder();
        // The size is in bytes, and the fixed '\n' keeps the text the same on every platform.
        foreach (var name in files.Keys.OrderBy(n => n, StringComparer.Ordinal))
            sb.Append("AssetBundle/").Append(name).Append('|').Append(Md5(files[name])).Append('|').Append(files[name].Length).Append('\n');
        return sb.ToString();
    }

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
