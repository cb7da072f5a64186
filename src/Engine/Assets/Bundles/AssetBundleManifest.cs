using Newtonsoft.Json;

namespace Engine;

/// <summary>
/// Which bundles exist, what each depends on (the full, transitive list, nearest first) and the
/// hash of each bundle's content. It is the asset "AssetBundleManifest" of the bundle "AssetBundle".
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly string[] _bundles;
    private readonly Dictionary<string, BundleInfo> _byName;

    public AssetBundleManifest(IEnumerable<BundleInfo> bundles)
    {
        var list = bundles.ToList();
        _bundles = list.Select(b => b.Name).ToArray();
        _byName = new Dictionary<string, BundleInfo>(StringComparer.Ordinal);
        foreach (var b in list)
            if (!_byName.TryAdd(b.Name, b)) throw new ArgumentException($"The bundle '{b.Name}' is listed twice in the manifest.");
        Name = AssetName;
    }

    /// <summary>One bundle: its name, its dependencies (transitive) and the hex hash of its file.</summary>
    public sealed record BundleInfo(string Name, string[] Dependencies, string Hash);

    /// <summary>Every bundle name, in manifest order (a new array each call).</summary>
    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    /// <summary>All dependencies of the bundle, transitive (a new array each call; empty for an unknown bundle).</summary>
    public string[] GetAllDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var b) ? (string[])b.Dependencies.Clone() : Array.Empty<string>();

    /// <summary>The content hash of the bundle ("" for an unknown bundle).</summary>
    public string GetAssetBundleHash(string bundleName) => _byName.TryGetValue(bundleName, out var b) ? b.Hash : "";

    public string ToJson() => JsonConvert.SerializeObject(_bundles.Select(n => _byName[n]), Formatting.Indented);

    public static AssetBundleManifest FromJson(string json) =>
        new(JsonConvert.DeserializeObject<List<BundleInfo>>(json) ?? throw new InvalidDataException("The manifest is empty."));
}
