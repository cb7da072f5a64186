using Newtonsoft.Json;

namespace Shell.Resources;

/// <summary>One entry of the resource lookup: an asset name in lower case and the bundle that holds it.</summary>
[Serializable]
public sealed class AssetPathPair
{
    public string AssetPath;
    public string BundlePath;

    public AssetPathPair(string assetPath, string bundlePath)
    {
        AssetPath = assetPath;
        BundlePath = bundlePath;
    }
}

/// <summary>
/// Maps asset names to bundle names. It is written by the content builder as the data asset
/// "Lookup" of the bundle "lookup.abf"; an unlisted name maps by a fixed rule.
/// </summary>
public sealed class ZxResourcesLookup : DataAsset
{
    public const string AssetName = "Lookup";
    public static string BundleName => AssetName.ToLowerInvariant() + FileStrategy.AssetBundleExtName;

    [JsonIgnore] private bool _inited;
    [JsonIgnore] private readonly Dictionary<string, string> _assetToBundleMap = new(StringComparer.Ordinal);

    [JsonProperty("_list")] private List<AssetPathPair>? _list;

    public ZxResourcesLookup() { }

    /// <summary>A lookup with entries (the builder and tests make it this way).</summary>
    public ZxResourcesLookup(IEnumerable<AssetPathPair> entries) => _list = entries.ToList();

    /// <summary>The bundle that holds the asset: the listed one, or the name in lower case with spaces as underscores and ".abf".</summary>
    public string GetAssetBundleName(string assetName)
    {
        if (!_inited) InitInternal();
        string key = assetName.ToLowerInvariant();
        if (_assetToBundleMap.TryGetValue(key, out var bundle)) return bundle;
        return key.Replace(' ', '_') + FileStrategy.AssetBundleExtName;
    }

    /// <summary>"scenes/" + the scene name in lower case + ".abf"; the list is not consulted.</summary>
    public string GetSceneAssetBundleName(string sceneName) => "scenes/" + sceneName.ToLowerInvariant() + FileStrategy.AssetBundleExtName;

    private void InitInternal()
    {
        _inited = true;
        if (_list is null) return;
        foreach (var pair in _list) _assetToBundleMap[pair.AssetPath] = pair.BundlePath;
        _list = null;
    }
}
