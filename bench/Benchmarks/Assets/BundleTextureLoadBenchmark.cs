using BenchmarkDotNet.Attributes;

using Engine;

namespace Benchmarks.Assets;

/// <summary>
/// One 1 MB PNG read from a bundle of 100 assets (random access, checksum checked) against
/// File.ReadAllBytes of the same PNG, as bytes and decoded to pixels, side by side.
/// </summary>
[MemoryDiagnoser]
public class BundleTextureLoadBenchmark
{
    private string _pngPath = "";
    private AssetBundle _bundle = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        var png = BundleFiles.NoisePng(512, 1);
        _pngPath = Path.Combine(BundleFiles.Dir, "big.png");
        File.WriteAllBytes(_pngPath, png);
        _bundle = AssetBundle.OpenFile(BundleFiles.Write("hundred.abf", 99, 10_000, "big", png));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bundle.Unload(true);
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int FileReadAllBytes() => File.ReadAllBytes(_pngPath).Length;

    [Benchmark]
    public int BundleReadAsset() => _bundle.ReadAssetBytes("big").Length;

    [Benchmark]
    public int FileReadAndDecode() => ImageDecoder.DecodePixels(File.ReadAllBytes(_pngPath)).Width;

    [Benchmark]
    public int BundleReadAndDecode() => ImageDecoder.DecodePixels(_bundle.ReadAssetBytes("big")).Width;
}
