using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Update;

namespace Benchmarks.Update;

/// <summary>
/// Extracting a 50 MiB zip (100 entries: half random bytes, half repetitive text, deflated) with
/// the archive helper, entry by entry and with the library's whole-archive extraction, against
/// the system's unzip of the same archive, in the same run.
/// </summary>
// In process: the generated out-of-process project cannot build the game's content step.
[InProcess, WarmupCount(1), IterationCount(5), InvocationCount(1)]
public class ZipExtractBenchmark
{
    private string _dir = null!;
    private string _zip = null!;
    private string Output => Path.Combine(_dir, "out");

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("zip-bench-").FullName;
        _zip = Path.Combine(_dir, "content.zip");
        var random = new Random(5);
        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hex tile 0123 fleet route planet ", 20000)));
        using var zip = new ZipOutputStream(File.Create(_zip));
        zip.SetLevel(6);
        for (int i = 0; i < 100; i++)
        {
            zip.PutNextEntry(new ZipEntry($"AssetBundle/dir{i % 10}/file{i:D3}.abf"));
            if (i % 2 == 0)
            {
                var bytes = new byte[512 * 1024];
                random.NextBytes(bytes);
                zip.Write(bytes);
            }
            else zip.Write(text, 0, Math.Min(text.Length, 512 * 1024));
            zip.CloseEntry();
        }
    }

    [IterationSetup]
    public void Clean()
    {
        if (Directory.Exists(Output)) Directory.Delete(Output, true);
    }

    [Benchmark(Baseline = true)]
    public void SystemUnzip()
    {
        using var p = Process.Start(new ProcessStartInfo("unzip", $"-q -o \"{_zip}\" -d \"{Output}\"") { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("unzip failed with " + p.ExitCode);
    }

    [Benchmark]
    public void ZxZipEntryByEntry()
    {
        string error = ZxZip.UnZip(_zip, Output);
        if (error.Length > 0) throw new InvalidOperationException(error);
    }

    [Benchmark]
    public void ZxZipWholeArchive()
    {
        string error = ZxZip.Unzip(_zip, Output);
        if (error.Length > 0) throw new InvalidOperationException(error);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);
}
