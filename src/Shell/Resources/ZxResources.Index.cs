namespace Shell.Resources;

public sealed partial class ZxResources
{
    /// <summary>Whether a content bundle is open or an asset of one is kept: new files cannot take effect in this process then.</summary>
    public static bool BundlesInUse()
    {
        if (CachedAssets.Count > 0) return true;
        foreach (var b in loadedAssetBundle.Values)
            if (b is not null) return true;
        return false;
    }

    /// <summary>
    /// Forgets the manifest, the lookup, the dependency cache and the bundles looked for and not
    /// found, so that files a hot update just wrote are read from now on. Only while no bundle is in use.
    /// </summary>
    public static void ForgetIndex()
    {
        if (BundlesInUse()) throw new InvalidOperationException("Bundles are in use: the index cannot be replaced in this process.");
        S._mainManifest = null;
        S._resLookup = null;
        S._depsCache.Clear();
        S._abUnloadInfo = null;
        loadedAssetBundle.Clear();
    }
}
