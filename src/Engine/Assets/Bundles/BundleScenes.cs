namespace Engine;

/// <summary>Scene templates held by open bundles: a scene asset of the scene's name wins over the built-in one.</summary>
public static class BundleScenes
{
    /// <summary>The scene template of that name from the most recently opened bundle that has one, or null.</summary>
    public static GameObject? Find(string sceneName)
    {
        var open = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].KindOf(sceneName) == BundleAssetKind.Scene)
                return open[i].LoadAsset<GameObject>(sceneName);
        return null;
    }
}
