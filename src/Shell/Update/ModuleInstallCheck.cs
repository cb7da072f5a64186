using Shell.Resources;

namespace Shell.Update;

/// <summary>
/// Checks a downloaded game module's signature (over the module and the companion assemblies of
/// its bundle) before its bundle is moved into place, so a module that would be refused at load
/// never replaces the one that runs.
/// </summary>
internal static class ModuleInstallCheck
{
    /// <summary>The bundle that carries the game module, as the content build names it.</summary>
    public const string ModuleBundle = "code/hotfix.abf";

    public static string ListPath => FileListPath.BundleRoot + ModuleBundle;

    /// <summary>Empty when <paramref name="partPath"/> (the downloaded module bundle) carries a module the publisher's key verifies; else the error.</summary>
    public static string Check(string partPath)
    {
        ModuleCode code;
        byte[]? signature;
        try
        {
            long offset = ZxResources.USING_ENCRYPT ? ZxResources.GetHeadOffset(ModuleBundle) : 0;
            var names = Engine.AssetBundle.AssetNamesInFile(partPath, offset);
            if (!names.Contains(Base.FileStrategy.HotFixDll, StringComparer.OrdinalIgnoreCase))
                return $"{ListPath}: the bundle carries no game module ({Base.FileStrategy.HotFixDll}).";
            var wanted = names.Where(n => n.Equals(Base.FileStrategy.HotFixDll, StringComparison.OrdinalIgnoreCase) || ModuleCode.CompanionNameOf(n) is not null).ToArray();
            var bytes = Engine.AssetBundle.ReadAssetsFromFile(partPath, offset, [.. wanted, ModuleSignature.AssetName]);
            var byName = wanted.Select((n, i) => (n, bytes[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.OrdinalIgnoreCase);
            signature = bytes[^1];
            code = ModuleCode.FromBundle(names, n => byName.GetValueOrDefault(n), withSymbols: false);
        }
        catch (Engine.AssetBundleException e) { return $"{ListPath}: {e.Message}"; }
        catch (InvalidOperationException e) { return $"{ListPath}: {e.Message}"; }
        try
        {
            ModuleSignature.CheckDownloaded(code, signature);
            return "";
        }
        catch (InvalidOperationException e) { return $"{ListPath}: {e.Message}"; }
    }
}
