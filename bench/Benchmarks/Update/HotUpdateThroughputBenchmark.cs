using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using DevServer;
using DevServer.Update;
using Engine;
using Shell.App;
using Shell.Update;
using Shell.Base;

namespace Benchmarks.Update;

/// <summary>
/// A hot update of 200 files, 50 MiB in total, over loopback from the development server: the
/// shell's whole download (parallel requests into partial files, size and MD5 checks, moves into
/// place, the list written) against curl fetching the same files with the same number of parallel
/// transfers, in the same run. Each operation starts from an empty data directory.
/// </summary>
// In process: the generated out-of-process project cannot build the game's content step.
[InProcess, WarmupCount(1), IterationCount(5), InvocationCount(1)]
public class HotUpdateThroughputBenchmark
{
    private const int Files = 200;
    private const int FileBytes = 50 * 1024 * 1024 / Files;
    private const string Version = "1.11.0.1";

    private string _dir = null!;
    private DevServerHost _server = null!;
    private HeadlessHost _host = null!;
    private P_UpdateData _answer = null!;
    private string _curlConfig = null!;

    private string Data => Path.Combine(_dir, "data");
    private string CurlOut => Path.Combine(_dir, "curl");

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hot-update-bench-").FullName;
        string build = Path.Combine(_dir, "build");
        var list = new System.Text.StringBuilder();
        var random = new Random(12);
        for (int i = 0; i < Files; i++)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            string path = $"AssetBundle/bench/f{i:D3}.abf";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(build, path))!);
            File.WriteAllBytes(Path.Combine(build, path), bytes);
            list.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|').Append(FileBytes).Append('\n');
        }
        File.WriteAllText(Path.Combine(build, "_files.txt"), list.ToString());
        string streaming = Path.Combine(_dir, "streaming");
        Directory.CreateDirectory(streaming);
        File.WriteAllText(Path.Combine(streaming, "_files.txt"), "");
        _host = new HeadlessHost(new HostOptions { DataDir = Data, StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        string filesRoot = Path.Combine(_dir, "files");
        UpdatePublisher.Publish(build, Version, filesRoot, ShellSettings.Get(UpdatePublisher.SigningKeySetting));
        _server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = filesRoot });
        var published = new PublishedVersions(filesRoot);
        string urlRoot = _server.HttpBase + DevServerHost.FilesPath + "/" + Version;
        _answer = new P_UpdateData { type = 1, newver = Version, url_hotfix = urlRoot, force = 0, data = published.List(Version), sign = published.Signature(Version) };
        _curlConfig = Path.Combine(_dir, "curl.cfg");
        using var cfg = new StreamWriter(_curlConfig);
        foreach (var e in HotfixMetaInfo.ToList(_answer.data))
            cfg.WriteLine($"url = \"{urlRoot}/{e.Path}\"\noutput = \"{Path.Combine(CurlOut, e.Path)}\"");
        Reachability.Override(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    [IterationSetup]
    public void Clean()
    {
        foreach (var dir in new[] { Path.Combine(Data, "AssetBundle"), CurlOut })
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        File.Delete(Path.Combine(Data, "_files.txt"));
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var psi = new ProcessStartInfo("curl", $"-s -f --create-dirs --parallel --parallel-max {Downloader.Parallel} --config \"{_curlConfig}\"") { UseShellExecute = false };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed with " + p.ExitCode);
    }

    [Benchmark]
    public void ShellHotUpdate()
    {
        string? error = null;
        HotUpdateManager.Instance.HotUpdate(_answer, (e, _) => error = e);
        string list = Path.Combine(Data, "_files.txt");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(list) && error is null)
        {
            _host.Step(1 / 30f);
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the hot update did not finish");
        }
        if (!string.IsNullOrEmpty(error)) throw new InvalidOperationException(error);
        Shell.UI.Alert.DestroyAllAlerts();
        _host.Step(1 / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }
}
