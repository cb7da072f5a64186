using Shell.Resources;

namespace Shell.Update;

/// <summary>Reads the game module's bytes (and its symbols when present) from the bundles, through <see cref="ZxResources"/>.</summary>
public static class DllLoader
{
    /// <summary>The asset that carries the module's debug symbols.</summary>
    public static string SymbolsAssetName => FileStrategy.HotFixDll + ".pdb";

    /// <summary>
    /// The bytes of the text asset named <see cref="FileStrategy.HotFixDll"/>; a missing asset is an
    /// error, and so is a downloaded module whose signature does not verify (<see cref="ModuleSignature"/>).
    /// </summary>
    public static byte[] LoadDll()
    {
        var bytes = ZxResources.Load<TextAsset>(FileStrategy.HotFixDll)?.Bytes
                    ?? throw new InvalidOperationException("Can't find the asset of the game module: " + FileStrategy.HotFixDll);
        if (!ZxResources.IsDownloaded(FileStrategy.HotFixDll)) return bytes;
        var signature = ZxResources.Load<TextAsset>(ModuleSignature.AssetName)?.Bytes;
        // The downloaded bundle failed its check while the signature was read: it went for repair, the packaged module runs.
        if (!ZxResources.IsDownloaded(FileStrategy.HotFixDll))
            return ZxResources.Load<TextAsset>(FileStrategy.HotFixDll)?.Bytes ?? throw new InvalidOperationException("Can't find the asset of the game module: " + FileStrategy.HotFixDll);
        ModuleSignature.CheckDownloaded(bytes, signature);
        return bytes;
    }

    /// <summary>The module's symbols, or null when the content has none.</summary>
    public static byte[]? LoadSymbols() => ZxResources.Load<TextAsset>(SymbolsAssetName)?.Bytes;
}
