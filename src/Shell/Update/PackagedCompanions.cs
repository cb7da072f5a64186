using System.Reflection;
using System.Runtime.Loader;
using Shell.Resources;

namespace Shell.Update;

/// <summary>
/// The companion assemblies of the packaged game module bundle, for code of the application that
/// is built against one of them (the executable's world-map page uses the sample map): the
/// executable does not carry them, they travel with the module. Resolved on first use, from the
/// bundle that came with the application (trusted like the package), into the application's context.
/// </summary>
public static class PackagedCompanions
{
    private static int _installed;

    /// <summary>Lets the application's load context find the packaged bundle's companions by name (once per process).</summary>
    public static void ResolveForApplication()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0) AssemblyLoadContext.Default.Resolving += Resolve;
    }

    /// <summary>The packaged module bundle's path.</summary>
    public static string BundlePath => FileStrategy.ReadOnlyAssetBundleDir + "/" + ModuleInstallCheck.ModuleBundle;

    private static Assembly? Resolve(AssemblyLoadContext context, AssemblyName name)
    {
        if (name.Name is not { } simple || !File.Exists(BundlePath)) return null;
        long offset = ZxResources.USING_ENCRYPT ? ZxResources.GetHeadOffset(ModuleInstallCheck.ModuleBundle) : 0;
        string asset = ModuleCode.CompanionAssetName(simple);
        byte[]?[] bytes;
        try
        {
            if (!Engine.AssetBundle.AssetNamesInFile(BundlePath, offset).Contains(asset, StringComparer.OrdinalIgnoreCase)) return null;
            bytes = Engine.AssetBundle.ReadAssetsFromFile(BundlePath, offset, asset, ModuleCode.CompanionSymbolsAssetName(simple));
        }
        catch (Engine.AssetBundleException e)
        {
            EngineLog.LogWarning($"{simple} cannot be read from the packaged game module bundle: {e.Message}");
            return null;
        }
        using var code = new MemoryStream(bytes[0]!, writable: false);
        using var symbols = bytes[1] is null ? null : new MemoryStream(bytes[1]!, writable: false);
        var loaded = context.LoadFromStream(code, symbols);
        EngineLog.Log($"{simple} is read from the packaged game module bundle ({ModuleInstallCheck.ModuleBundle}).");
        return loaded;
    }
}
