using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using DevServer;
using Engine.Networking;
using Shell.App;
using Shell.Update.Deltas;
using Shell.Base;

namespace Benchmarks.Update;

/// <summary>
/// Binary deltas of three typical changes: one asset replaced in a bundle of many, a few method
/// bodies changed in the game module, one language term reworded. For each, the time to apply the
/// patch to the installed file against the time to fetch the whole new file from the development
/// server on loopback. The patch sizes are printed by the setup (one line per case).
/// </summary>
[InProcess, WarmupCount(2), IterationCount(10)]
public class HotUpdatePatchBenchmark
{
    [Params("one asset in an 8 MB bundle", "three methods of the game module", "one language term")]
    public string Change = "";

    private byte[] _old = null!, _new = null!, _patch = null!;
    private string _dir = null!;
    private DevServerHost _server = null!;
    private string _url = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_old, _new) = Change switch
        {
            "one asset in an 8 MB bundle" => Bundle(),
            "three methods of the game module" => Module(),
            _ => Term(),
        };
        var clock = Stopwatch.StartNew();
        _patch = ZstdPatch.Create(_old, _new);
        Console.WriteLine($"// patch [{Change}]: {_patch.Length} bytes for a file of {_new.Length} ({100.0 * _patch.Length / _new.Length:F2}%), made in {clock.ElapsedMilliseconds} ms");
        _dir = Directory.CreateTempSubdirectory("patch-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_dir, "1.0.0.1"));
        File.WriteAllBytes(Path.Combine(_dir, "1.0.0.1", "file.bin"), _new);
        _server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = _dir });
        _url = _server.HttpBase + DevServerHost.FilesPath + "/1.0.0.1/file.bin";
    }

    /// <summary>400 assets of 20 KB of incompressible data (like compressed textures), one of them replaced.</summary>
    private static (byte[], byte[]) Bundle()
    {
        var old = new byte[400 * 20_000];
        new Random(1).NextBytes(old);
        var now = (byte[])old.Clone();
        new Random(2).NextBytes(now.AsSpan(211 * 20_000, 20_000));
        return (old, now);
    }

    /// <summary>The game module's own bytes with three 96-byte stretches of its code rewritten.</summary>
    private static (byte[], byte[]) Module()
    {
        var old = File.ReadAllBytes(ModulePath());
        var now = (byte[])old.Clone();
        var random = new Random(3);
        foreach (double at in new[] { 0.3, 0.5, 0.7 }) random.NextBytes(now.AsSpan((int)(old.Length * at), 96));
        return (old, now);
    }

    private static string ModulePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "HotFix", "bin", config, "net10.0", "HotFix.dll");
                if (File.Exists(path)) return path;
            }
        throw new FileNotFoundException("HotFix.dll was not built");
    }

    /// <summary>The shell's term table with one translation reworded.</summary>
    private static (byte[], byte[]) Term()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "lang", "shell_terms.csv"));
        string now = text.Replace("Update complete", "The update is complete");
        return (System.Text.Encoding.UTF8.GetBytes(text), System.Text.Encoding.UTF8.GetBytes(now));
    }

    [Benchmark(Baseline = true, Description = "fetch the whole new file (loopback)")]
    public int FetchWhole()
    {
        using var request = WebRequest.Get(_url);
        request.MaxBodyBytes = 64L * 1024 * 1024;
        request.SendAndWait();
        if (request.ResponseCode != 200) throw new InvalidOperationException(request.Error);
        return request.DownloadHandler.Data.Length;
    }

    [Benchmark(Description = "apply the patch to the installed file and check its digest")]
    public int ApplyPatch()
    {
        var result = ZstdPatch.Apply(_old, _patch, _new.Length);
        return MD5.HashData(result)[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        Directory.Delete(_dir, true);
    }
}
