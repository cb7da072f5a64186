using System.Text;

using Engine;

namespace Benchmarks.Assets;

/// <summary>Writes benchmark bundles and images into a temporary folder.</summary>
internal static class BundleFiles
{
    public static string Dir { get; } = Directory.CreateTempSubdirectory("bench-bundles-").FullName;

    /// <summary>A PNG of random pixels: it does not compress, so 512x512 gives about 1 MB.</summary>
    public static byte[] NoisePng(int size, int seed)
    {
        var rgba = new byte[size * size * 4];
        new Random(seed).NextBytes(rgba);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A bundle of <paramref name="count"/> binary assets of <paramref name="bytesEach"/> random bytes, plus the named extra asset.</summary>
    public static string Write(string file, int count, int bytesEach, string? extraName = null, byte[]? extra = null, BundleAssetKind extraKind = BundleAssetKind.Texture)
    {
        var w = new AssetBundleWriter(file);
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[bytesEach];
            random.NextBytes(bytes);
            w.Add("asset_" + i.ToString("D3"), BundleAssetKind.Binary, bytes);
        }
        if (extraName is not null) w.Add(extraName, extraKind, extra!);
        string path = Path.Combine(Dir, file);
        File.WriteAllBytes(path, w.ToArray());
        return path;
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
