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
/// transfers, in the same run. The shell rows run the game's frame loop at its real 30 fps (each
/// frame waits for its slot in real time), as a player's machine does while the bar moves. Each
/// operation starts from an empty data directory.
/// </summary>
// In process: the generated out-of-process project cannot build the game's content step.
[InProcess, WarmupCount(1), IterationCount(5), InvocationCount(1)]
public class HotUpdateThroughputBenchmark
{
    private const int Files = 200;
    /// <summary>
    /// 52,428,800 / 200 = 262,144 bytes, so the division leaves no remainder and the files add up
    /// to exactly 50 MiB.
    /// </summary>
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
        UpdatePublisher.Publish(build, Version, filesRoot, DevServer.Update.PublishingKeys.Get(UpdatePublisher.SigningKeySetting));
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
        // ShellHotUpdate takes this file's existence as the sign of completion, so a list left
        // from the previous operation would end its loop at once. File.Delete accepts a file that
        // is not there.
        File.Delete(Path.Combine(Data, "_files.txt"));
    }

    [Benchmark(Baseline = true, Description = "curl --parallel --parallel-max 4")]
    public void Curl()
    {
        // The -f switch turns an HTTP error into a failed transfer instead of a saved error page.
        // The parallel limit is the shell downloader's own constant, which keeps the comparison
        // even if that value changes.
        var psi = new ProcessStartInfo("curl", $"-s -f --create-dirs --parallel --parallel-max {Downloader.Parallel} --config \"{_curlConfig}\"") { UseShellExecute = false };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed with " + p.ExitCode);
    }

    private const double FrameSeconds = 1.0 / 30;

    /// <summary>Runs the update with frames paced at 30 fps until <paramref name="done"/> holds (checked between frames too).</summary>
    private void Paced(Func<bool> done)
    {
        string? error = null;
        HotUpdateManager.Instance.HotUpdate(_answer, (e, _) => error = e);
        var clock = Stopwatch.StartNew();
        double nextFrame = 0;
        while (!done() && error is null)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= nextFrame)
            {
                _host.Step((float)FrameSeconds);
                nextFrame += FrameSeconds;
                if (nextFrame < now) nextFrame = now + FrameSeconds;
                continue;
            }
            Thread.Sleep(1);
            if (now > 120) throw new TimeoutException("the hot update did not finish");
        }
        if (!string.IsNullOrEmpty(error)) throw new InvalidOperationException(error);
    }

    private bool _updateRan;

    private static bool DialogShown() => Shell.UI.Alert.root is { } root && root.GameObject.GetComponentsInChildren<Shell.UI._AlertOk>().Length > 0;

    /// <summary>Outside the measurement: lets the outcome reach the frame and closes its dialog.</summary>
    [IterationCleanup]
    public void Settle()
    {
        if (!_updateRan) return;
        _updateRan = false;
        var clock = Stopwatch.StartNew();
        while (!DialogShown())
        {
            _host.Step((float)FrameSeconds);
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("the outcome did not reach the frame");
        }
        Shell.UI.Alert.DestroyAllAlerts();
        _host.Step((float)FrameSeconds);
    }

    [Benchmark(Description = "Game at 30 fps, until the files and list are in place")]
    public void ShellPacedUntilInstalled()
    {
        _updateRan = true;
        string list = Path.Combine(Data, "_files.txt");
        Paced(() => File.Exists(list));
    }

    [Benchmark(Description = "Game at 30 fps, until the outcome dialog is shown")]
    public void ShellPacedUntilDialog()
    {
        _updateRan = true;
        Paced(DialogShown);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server and the host go first because both work on folders inside the directory
        // deleted last.
        _server.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }
}
