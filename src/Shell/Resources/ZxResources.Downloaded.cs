namespace Shell.Resources;

public sealed partial class ZxResources
{
    /// <summary>When the downloaded bundle that carries the asset was written; null when the asset comes from the package.</summary>
    public static DateTime? DownloadedAtUtc(string assetName)
    {
        if (!IsDownloaded(assetName)) return null;
        return File.GetLastWriteTimeUtc(WritablePath(ResLookup.GetAssetBundleName(assetName)));
    }
}
