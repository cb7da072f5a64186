/*
 * Checks that WebRequest reads local sources: plain paths, file URLs and jar URLs that name an
 * entry inside a zip archive. Each test writes its files or a small package into its own temporary
 * directory, sends a request and inspects the result, error and data. Most use SendAndWait, while
 * one starts the request and steps the host's frames until it is done. Failures are expected as a
 * ConnectionError on the request, not as exceptions.
 */
using System.Text;
using Engine.Networking;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Tests.Networking;

public sealed class LocalReadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "local-read-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because one test replaces the host with one that has other directories;
    /// Dispose then closes whichever is current.
    /// </summary>
    private HeadlessHost _host = HeadlessHost.CreateTemp();

    public LocalReadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Dispose();
        // A directory that cannot be removed, for example because a file is still open, does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A package like an Android application: packaged files under "assets/".</summary>
    private string MakePackage(params (string Entry, byte[] Data)[] entries)
    {
        // The space in the name makes each request to a package also cover a path with a space.
        string zipPath = Path.Combine(_dir, "my app.apk");
        // The stream is disposed when the method returns. That writes the zip's closing directory,
        // so the caller gets a complete archive.
        using var zip = new ZipOutputStream(File.Create(zipPath));
        foreach (var (entry, data) in entries)
        {
            zip.PutNextEntry(new ZipEntry(entry));
            zip.Write(data, 0, data.Length);
            zip.CloseEntry();
        }
        return zipPath;
    }

    [Fact]
    public void File_urls_and_plain_paths_read_local_files()
    {
        string file = Path.Combine(_dir, "with space", "data.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "本地文件");

        // The same file is asked for in three ways: as a plain path, as a URL with %20 for the
        // space, and as a URL with the space left in.
        var plain = WebRequest.Get(file).SendAndWait();
        var url = WebRequest.Get("file://" + file.Replace(" ", "%20")).SendAndWait();
        var unescaped = WebRequest.Get("file://" + file).SendAndWait();

        foreach (var r in new[] { plain, url, unescaped })
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal(200, r.ResponseCode);
            Assert.Equal("本地文件", r.DownloadHandler.Text);
        }
    }

    [Fact]
    public void A_missing_local_file_is_an_error_with_404()
    {
        var r = WebRequest.Get("file://" + Path.Combine(_dir, "none.txt")).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(404, r.ResponseCode);
        Assert.Contains("does not exist", r.Error);
        // After a failure the data is empty and not null, so callers can read it without a check.
        Assert.Empty(r.DownloadHandler.Data);
    }

    [Fact]
    public void Jar_urls_read_entries_inside_a_packaged_archive()
    {
        // The cast keeps the low byte, so 37 * 7 = 259 becomes 3. The varied bytes reveal lost or
        // shifted data that a constant fill would hide.
        var db = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
        string apk = MakePackage(("assets/game.db", db), ("assets/conf/版本.txt", Encoding.UTF8.GetBytes("1.2.3")));

        var r = WebRequest.Get($"jar:file://{apk}!/assets/game.db");
        r.SendWebRequest();
        // Steps the host while waiting. The limit of 2,000 rounds turns a request that hangs into
        // a failed assertion and not an endless test.
        for (int i = 0; i < 2000 && !r.IsDone; i++) { _host.Step(1 / 30f); Thread.Sleep(2); }
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(db, r.DownloadHandler.Data);

        var text = WebRequest.Get($"jar:file://{apk.Replace(" ", "%20")}!/assets/conf/版本.txt").SendAndWait();
        Assert.Equal("1.2.3", text.DownloadHandler.Text);
    }

    /// <summary>
    /// The cases are an entry that does not exist, a folder that is only a prefix of entry names,
    /// and a URL without the "!/" that separates archive from entry.
    /// </summary>
    [Theory]
    [InlineData("!/assets/none.db", "has no entry 'assets/none.db'")]
    [InlineData("!/assets", "has no entry 'assets'")]
    [InlineData("", "has no \"!/\"")]
    public void A_bad_jar_location_is_an_error(string suffix, string problem)
    {
        string apk = MakePackage(("assets/game.db", new byte[] { 1 }));
        var r = WebRequest.Get($"jar:file://{apk}{suffix}").SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains(problem, r.Error);
    }

    [Fact]
    public void A_damaged_archive_is_an_error_not_a_crash()
    {
        string bad = Path.Combine(_dir, "bad.apk");
        File.WriteAllBytes(bad, new byte[] { 1, 2, 3, 4, 5 });
        var r = WebRequest.Get($"jar:file://{bad}!/assets/x").SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("not a readable archive", r.Error);
    }

    [Fact]
    public void A_packaged_database_is_copied_out_of_the_streaming_assets_of_an_archive_package()
    {
        var db = Encoding.UTF8.GetBytes("SQLite format 3\0 rows...");
        string apk = MakePackage(("assets/game.db", db));
        // The old host is closed before the new one opens, and the Application paths used below
        // then come from the new host's options.
        _host.Dispose();
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(_dir, "data"),
            StreamingAssetsDir = $"jar:file://{apk}!/assets",
            EchoLogToConsole = false,
            WritePlayerLog = false,
        });
        Assert.StartsWith("jar:file://", Application.StreamingAssetsPath);

        string target = Path.Combine(Application.PersistentDataPath, "game.db");
        // StreamingAssetsPath is a jar URL here, so adding "/game.db" names the entry
        // assets/game.db inside the package.
        var copy = WebRequest.Download(Application.StreamingAssetsPath + "/game.db", target).SendAndWait();
        Assert.Equal(WebRequestResult.Success, copy.Result);
        Assert.Equal(db, File.ReadAllBytes(target));

        var missing = WebRequest.Download(Application.StreamingAssetsPath + "/other.db", Path.Combine(Application.PersistentDataPath, "other.db")).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "other.db")));
        // A failed download must leave neither the target nor a partial file behind, or a later
        // start could take it for a finished copy.
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.part"));
    }

    [Theory]
    [InlineData("ftp://example.org/x")]
    [InlineData("data://text/plain,hi")]
    public void An_unknown_scheme_is_an_error(string url)
    {
        var r = WebRequest.Get(url).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("Unsupported URL scheme", r.Error);
    }

    [Fact]
    public void Posting_to_a_file_location_is_refused()
    {
        string file = Path.Combine(_dir, "a.txt");
        File.WriteAllText(file, "a");
        var r = WebRequest.Post(file, "x").SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        // The file must still hold "a": the request has to be refused before the posted "x"
        // reaches it.
        Assert.Equal("a", File.ReadAllText(file));
    }
}
