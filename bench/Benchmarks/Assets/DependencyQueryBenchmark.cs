/*
 * Builds one manifest in memory and writes the same manifest out as a bundle, so both benchmarks
 * answer for main.abf from equal data. Setup queries the loader once, so the cached side is
 * measured after a first look-up.
 */
using BenchmarkDotNet.Attributes;
using Shell.App;
using Shell.Resources;

using Engine;
using Shell.Base;

namespace Benchmarks.Assets;

/// <summary>
/// The dependencies of a bundle with 20 of them: the loader's cached query against asking the
/// manifest each time (which hands out a new array, as engine manifests do).
/// </summary>
[MemoryDiagnoser]
public class DependencyQueryBenchmark
{
    private HeadlessHost _host = null!;
    private AssetBundleManifest _manifest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        // D2 pads the index, giving dep/00.abf to dep/19.abf; main.abf, appended last, is the one
        // entry that lists them.
        var deps = Enumerable.Range(0, 20).Select(i => $"dep/{i:D2}.abf").ToArray();
        var infos = deps.Select(d => new AssetBundleManifest.BundleInfo(d, Array.Empty<string>(), ""))
            .Append(new AssetBundleManifest.BundleInfo("main.abf", deps, "")).ToList();
        _manifest = new AssetBundleManifest(infos);
        var w = new AssetBundleWriter("AssetBundle");
        w.Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, BundleFiles.Utf8(_manifest.ToJson()));
        var dir = Path.Combine(FileStrategy.ReadOnlyDir, "AssetBundle");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "AssetBundle"), w.ToArray());
        // The bundle is on disk before the loader is asked; the check below throws unless 20 names
        // come back, so an unread manifest stops the run.
        ZxResources.AssetChecked();
        if (ZxResources.GetDependenceWithCache("main.abf").Length != 20) throw new InvalidOperationException("the manifest was not read");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int ManifestQuery() => _manifest.GetAllDependencies("main.abf").Length;

    [Benchmark]
    public int CachedQuery() => ZxResources.GetDependenceWithCache("main.abf").Length;
}
