using Shell.Resources;

namespace Shell.Update;

/// <summary>Reads the game module's code (its bytes, symbols and companion assemblies) from the bundles, through <see cref="ZxResources"/>.</summary>
public static class DllLoader
{
    /// <summary>The asset that carries the module's debug symbols.</summary>
    public static string SymbolsAssetName => FileStrategy.HotFixDll + ".pdb";

    /// <summary>
    /// The module (the text asset named <see cref="FileStrategy.HotFixDll"/>) and the companion
    /// assemblies of its bundle; a missing asset is an error, and so is a downloaded module whose
    /// signature does not verify over all of them (<see cref="ModuleSignature"/>).
    /// </summary>
    public static ModuleCode LoadCode()
    {
        bool downloaded = ZxResources.IsDownloaded(FileStrategy.HotFixDll);
        var (code, signature) = Read(downloaded);
        if (!ZxResources.IsDownloaded(FileStrategy.HotFixDll))
        {
            // The downloaded bundle failed its check while it was read: it went for repair, the packaged module runs.
            return downloaded ? Read(false).Code : code;
        }
        ModuleSignature.CheckDownloaded(code, signature);
        return code;
    }

    /// <summary>The module's bytes (its companions are checked with it when it was downloaded).</summary>
    public static byte[] LoadDll() => LoadCode().Module;

    /// <summary>The module's symbols, or null when the content has none.</summary>
    public static byte[]? LoadSymbols() => ZxResources.Load<TextAsset>(SymbolsAssetName)?.Bytes;

    private static (ModuleCode Code, byte[]? Signature) Read(bool withSignature)
    {
        var module = ZxResources.Load<TextAsset>(FileStrategy.HotFixDll)?.Bytes
                     ?? throw new InvalidOperationException("Can't find the asset of the game module: " + FileStrategy.HotFixDll);
        var names = ZxResources.AssetNamesBeside(FileStrategy.HotFixDll);
        var code = ModuleCode.FromBundle(names, name => name == FileStrategy.HotFixDll ? module : ZxResources.Load<TextAsset>(name)?.Bytes);
        byte[]? signature = withSignature ? ZxResources.Load<TextAsset>(ModuleSignature.AssetName)?.Bytes : null;
        return (code, signature);
    }
}
