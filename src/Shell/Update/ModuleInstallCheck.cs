using Shell.Resources;

namespace Shell.Update;

/// <summary>
/// Checks a downloaded game module's signature before its bundle is moved into place, so a module
/// that would be refused at load never replaces the one that runs.
/// </summary>
internal static class ModuleInstallCheck
{
    /// <summary>The bundle that carries the game module, as the content build names it.</summary>
    public const string ModuleBundle = "code/hotfix.abf";

    public static string ListPath => FileListPath.BundleRoot + ModuleBundle;

    /// <summary>Empty when <paramref name="partPath"/> (the downloaded module bundle) carries a module the publisher's key verifies; else the error.</summary>
    public static string Check(string partPath)
    {
        byte[]?[] assets;
        try
        {
            long offset = ZxResources.USING_ENCRYPT ? ZxResources.GetHeadOffset(ModuleBundle) : 0;
            assets = Engine.AssetBundle.ReadAssetsFromFile(partPath, offset, Base.FileStrategy.HotFixDll, ModuleSignature.AssetName);
        }
        catch (Engine.AssetBundleException e) { return $"{ListPath}: {e.Message}"; }
        if (assets[0] is null) return $"{ListPath}: the bundle carries no game module ({Base.FileStrategy.HotFixDll}).";
        try
        {
            ModuleSignature.CheckDownloaded(assets[0]!, assets[1]);
            return "";
        }
        catch (InvalidOperationException e) { return $"{ListPath}: {e.Message}"; }
    }
}
