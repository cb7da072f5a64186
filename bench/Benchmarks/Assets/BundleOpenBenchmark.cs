using BenchmarkDotNet.Attributes;

using Engine;

namespace Benchmarks.Assets;

/// <summary>Opening (header and table of contents) and closing a bundle of 100 assets, for small and large assets.</summary>
[MemoryDiagnoser]
public class BundleOpenBenchmark
{
    private string _path = "";

    /// <summary>Bytes per asset: 1 KB (a 100 KB bundle) or 100 KB (a 10 MB bundle).</summary>
    [Params(1_000, 100_000)]
    public int AssetBytes;

    [GlobalSetup]
    public void Setup() => _path = BundleFiles.Write($"open-{AssetBytes}.abf", 100, AssetBytes);

    [Benchmark]
    public int OpenAndClose()
    {
        var bundle = AssetBundle.OpenFile(_path);
        int n = bundle.AssetCount;
        bundle.Unload(false);
        return n;
    }
}
