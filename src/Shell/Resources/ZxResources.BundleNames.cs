namespace Shell.Resources;

public sealed partial class ZxResources
{
    /// <summary>The names of all assets in the open bundle that carries <paramref name="assetName"/>; empty when that bundle is not open.</summary>
    public static string[] AssetNamesBeside(string assetName)
    {
        if (!S._assetChecked) return [];
        string bundleName = ResLookup.GetAssetBundleName(assetName);
        return loadedAssetBundle.TryGetValue(bundleName, out var bundle) && bundle is not null && !bundle.IsDestroyed ? bundle.GetAllAssetNames() : [];
    }
}
