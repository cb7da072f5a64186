namespace Engine;

/// <summary>A bundle file that cannot be used: missing, truncated, damaged, or an asset in it that fails its check.</summary>
public sealed class AssetBundleException : IOException
{
    public AssetBundleException(string bundlePath, string reason, Exception? inner = null)
        : base($"The asset bundle '{bundlePath}' cannot be used: {reason}", inner)
    {
        BundlePath = bundlePath;
        Reason = reason;
    }

    /// <summary>The file (or, for a bundle in memory, the bundle's name) the error is about.</summary>
    public string BundlePath { get; }

    public string Reason { get; }
}
