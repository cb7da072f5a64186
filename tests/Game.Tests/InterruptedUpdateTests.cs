/*
 * Tests that a hot update survives the death of the game process. Publish builds an update from
 * the packaged content plus two large files, and a server in the test process offers it at a
 * limited speed. The first game process is killed once enough partial data is on disk; the test
 * then checks that nothing unfinished carries a final name. A second process on the same data
 * directory must complete the update, continuing the partial files. Both processes are watched
 * only through the files they write.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using DevServer;
using DevServer.Update;

namespace Game.Tests;

/// <summary>A game process killed in the middle of a hot update; the next start finishes it.</summary>
public sealed class InterruptedUpdateTests : IDisposable
{
    /// <summary>
    /// Holds the build, the published files and the game's data directory, all removed together at
    /// the end.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("update-kill-").FullName;
    private DevServerHost? _server;

    public void Dispose()
    {
        // The server goes first, as it serves files from the directory deleted next. A failed
        // delete is ignored so that clean-up does not fail the test.
        _server?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the settings file beside the tests, so the server is given the cipher key that this
    /// file holds.
    /// </summary>
    private static string SettingsValue(string key) =>
        Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "shell.settings.json"))).Value<string>(key)!;

    /// <summary>The packaged content plus two large files, published as 1.11.0.9.</summary>
    private Dictionary<string, string> Publish(string files)
    {
        string build = Path.Combine(_dir, "build");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(build, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var expected = new Dictionary<string, string>();
        foreach (var (path, seed) in new[] { ("AssetBundle/extra/one.bin", 1), ("AssetBundle/extra/two.bin", 2) })
        {
            var bytes = new byte[1_500_000];
            // Fixed seeds give the same bytes, and so the same hashes, on each run.
            new Random(seed).NextBytes(bytes);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(build, path))!);
            File.WriteAllBytes(Path.Combine(build, path), bytes);
            string md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
            // Each extra file needs its own line of path, MD5 and length in the list, for example
            // ending in 1500000, and it must be there before publishing.
            File.AppendAllText(Path.Combine(build, "_files.txt"), $"{path}|{md5}|{bytes.Length}\n");
            expected[path] = md5;
        }
        UpdatePublisher.Publish(build, "1.11.0.9", files, DevServer.Update.PublishingKeys.Get(UpdatePublisher.SigningKeySetting)!);
        return expected;
    }

    private Process StartGame(string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in new[] { "--headless", "--seconds", "60", "--data-dir", data }) psi.ArgumentList.Add(a);
        // The game must use the throttled server of this test, so its embedded servers are
        // switched off.
        psi.Environment["SHELL_DIRECTORYURL"] = _server!.HttpBase;
        psi.Environment["SHELL_DEVSERVEREMBEDDED"] = "false";
        var p = Process.Start(psi)!;
        // The output is read and thrown away; left unread, it could fill the pipe and block the
        // game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Adds up the partial downloads, and gives 0 while the game has not yet created its data
    /// directory.
    /// </summary>
    private static long PartBytes(string data) =>
        Directory.Exists(data) ? Directory.GetFiles(data, "*.part", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    private static bool RecordsVersion(string data, string version)
    {
        // A settings file that is missing or locked counts as not recorded yet, so the caller
        // simply polls again.
        try { return File.ReadAllText(Path.Combine(data, "prefs.json")).Contains(version); }
        catch (IOException) { return false; }
    }

    private static bool WaitFor(Func<bool> done, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    [Fact]
    public void A_process_killed_mid_download_leaves_no_half_file_in_place_and_the_next_start_finishes_with_every_file_intact()
    {
        string files = Path.Combine(_dir, "files");
        string data = Path.Combine(_dir, "data");
        var expected = Publish(files);
        _server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = SettingsValue("NetCipherKey"), FilesRoot = files });
        // At this rate a file of 1,500,000 bytes needs 3.75 s, so polling every 50 ms catches the
        // download well before its end.
        _server.FileThrottle.BytesPerSecond = 400_000;

        using (var first = StartGame(data))
        {
            Assert.True(WaitFor(() => PartBytes(data) > 300_000, 40), "the download did not start");
            first.Kill();
            first.WaitForExit();
        }
        long kept = PartBytes(data);
        // The partial data must outlive the kill, and the upper bound, 2,999,999, is one byte
        // short of both files complete.
        Assert.InRange(kept, 300_000, 2 * 1_500_000 - 1);
        foreach (var path in expected.Keys) Assert.False(File.Exists(Path.Combine(data, path)), path + " was moved into place half-written");
        // The list is installed last, so finding it here would mean that the update had counted as
        // finished.
        Assert.False(File.Exists(Path.Combine(data, "_files.txt")));

        _server.FileThrottle.BytesPerSecond = 0;
        using (var second = StartGame(data))
        {
            // The install ends with the list, then the version record in the settings store (saved at the
            // end of a frame), so wait for both before ending the process.
            bool done = WaitFor(() => File.Exists(Path.Combine(data, "_files.txt")) && RecordsVersion(data, "1.11.0.9"), 40);
            second.Kill();
            second.WaitForExit();
            Assert.True(done, "the second start did not finish the update");
        }
        foreach (var (path, md5) in expected)
            Assert.Equal(md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(data, path)))));
        Assert.Equal(0, PartBytes(data));
        Assert.True(_server.FileThrottle.RangeRequests >= 1, "the second start fetched the interrupted files from the start instead of continuing them");
        // Compares the number of entries only; the contents of the two large files were checked by
        // hash above.
        Assert.Equal(File.ReadAllText(Path.Combine(files, "1.11.0.9", "_files.txt")).Split('\n').Length,
            File.ReadAllText(Path.Combine(data, "_files.txt")).Split('\n').Length);
        Assert.Contains("1.11.0.9", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
