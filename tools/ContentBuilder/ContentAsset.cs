using Engine;

namespace ContentBuilder;

/// <summary>One content file as it goes into a bundle.</summary>
public sealed record ContentAsset(string SourceFile, string AssetPath, string AssetName, BundleAssetKind Kind, string Bundle, byte[] Bytes)
{
    /// <summary>File suffixes and the kind of asset they make, longest first.</summary>
    public static readonly (string Suffix, BundleAssetKind Kind)[] Suffixes =
    {
        (".template.json", BundleAssetKind.Template),
        (".scene.json", BundleAssetKind.Scene),
        (".mesh.json", BundleAssetKind.Mesh),
        (".mat.json", BundleAssetKind.Material),
        (".data.json", BundleAssetKind.Data),
        (".csv", BundleAssetKind.TermTable),
        (".shader", BundleAssetKind.Shader),
        (".png", BundleAssetKind.Texture),
        (".jpg", BundleAssetKind.Texture),
        (".ttf", BundleAssetKind.Font),
        (".otf", BundleAssetKind.Font),
        (".wav", BundleAssetKind.AudioClip),
        (".ogg", BundleAssetKind.AudioClip),
        (".mp3", BundleAssetKind.AudioClip),
        (".txt", BundleAssetKind.Text),
        (".json", BundleAssetKind.Text),
        (".bytes", BundleAssetKind.Binary),
    };

    /// <summary>The kind and asset name of a file, or null for a file that is not content (notes, licences).</summary>
    public static (BundleAssetKind Kind, string Name)? Classify(string fileName)
    {
        foreach (var (suffix, kind) in Suffixes)
            if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && fileName.Length > suffix.Length)
                return (kind, fileName[..^suffix.Length]);
        return null;
    }
}
