/*
 * Holds web requests to their limits on size, time, redirects and location. Most tests start a
 * loopback server that misbehaves in one way, send a request with a small limit, and check the
 * result kind and the error text; others use a package, a device file or a named pipe as the
 * source. A request is finished either by stepping the host's frames or by the blocking
 * SendAndWait. The last two theories test the joining of packaged paths with no request at all.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine.Networking;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Tests.Networking;

/// <summary>The web loader against endless and inflating bodies, blocking sources, redirect tricks and escaping paths.</summary>
public sealed class WebLoaderLimitsTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes: small enough to reach quickly, and far below the 64-fold bodies used
    /// against it.
    /// </summary>
    private const int Limit = 1 << 20;

    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly string _dir = Directory.CreateTempSubdirectory("web-limits-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        // A reader left behind may still hold a file, so a failed delete is let go instead of
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// For requests sent without blocking: their outcome is published by a frame, so frames must
    /// run until it shows. The 20 seconds bound a request that never ends.
    /// </summary>
    private void StepUntilDone(WebRequest request) =>
        _host.StepUntil(() => request.IsDone, "the request to end", TimeSpan.FromSeconds(20), pause: 5);

    /// <summary>
    /// Turns line feeds into the CRLF that HTTP demands. Callers end the text with a line feed, and
    /// the CRLF added here then makes the blank line that closes the headers.
    /// </summary>
    private static async Task Head(Stream s, string head)
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"));
        await s.FlushAsync();
    }

    /// <summary>Writes zeros until the client goes away.</summary>
    private static async Task Endless(Stream s, CancellationToken stop)
    {
        // Sends no Content-Length, so the client can't refuse by the announced size and has to
        // count while it reads.
        await Head(s, "HTTP/1.1 200 OK\nContent-Type: application/octet-stream\nConnection: close\n");
        var chunk = new byte[64 * 1024];
        while (!stop.IsCancellationRequested) await s.WriteAsync(chunk, stop);
    }

    private static byte[] Gzip(int zeros)
    {
        var packed = new MemoryStream();
        // The gzip stream must be closed before ToArray, since closing writes the final block and
        // trailer; leaveOpen keeps the memory stream usable after that.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(new byte[zeros]);
        return packed.ToArray();
    }

    [Fact]
    public void An_endless_body_into_memory_stops_at_the_limit_with_a_clear_error()
    {
        using var server = new LoopbackHttpServer((_, s, stop) => Endless(s, stop));
        var r = WebRequest.Get(server.Url("/endless"));
        r.MaxBodyBytes = Limit;
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains($"limit of {Limit} bytes", r.Error);
        Assert.InRange((long)r.DownloadedBytes, 0, Limit);
        // What had arrived before the limit isn't handed out as if it were a body.
        Assert.Empty(r.DownloadHandler.Data);
    }

    [Fact]
    public void A_body_announced_larger_than_the_limit_is_refused_before_it_is_read()
    {
        // Ten bytes are sent but 2,097,152 are announced. The ten would fit, so the refusal can
        // rest on nothing but the header.
        using var server = new LoopbackHttpServer((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", new byte[10], claimedLength: 2 * Limit));
        var r = WebRequest.Get(server.Url("/big"));
        r.MaxBodyBytes = Limit;
        r.SendAndWait();
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains($"announces {2 * Limit} bytes", r.Error);
    }

    [Fact]
    public void A_gzip_bomb_is_bounded_by_what_it_unpacks_to()
    {
        var bomb = Gzip(64 * Limit);
        // 64 MiB of zeros pack into less than 256 KiB. This makes sure the packed size stays under
        // the limit, so a check on the bytes sent over the wire wouldn't catch it.
        Assert.True(bomb.Length < Limit / 4);
        using var server = new LoopbackHttpServer(async (_, s, _) =>
        {
            // Content-Length gives the packed size, which passes the check on the announced
            // length; the limit must therefore be applied to the unpacked bytes.
            await Head(s, $"HTTP/1.1 200 OK\nContent-Encoding: gzip\nContent-Length: {bomb.Length}\nConnection: close\n");
            await s.WriteAsync(bomb);
        });
        var r = WebRequest.Get(server.Url("/bomb"));
        r.MaxBodyBytes = Limit;
        r.SendAndWait();
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains("limit", r.Error);
        Assert.InRange((long)r.DownloadedBytes, 0, Limit);
    }

    [Fact]
    public void A_zip_bomb_entry_of_a_package_is_bounded()
    {
        string apk = Path.Combine(_dir, "bomb.apk");
        using (var zip = new ZipOutputStream(File.Create(apk)))
        {
            zip.SetLevel(9);
            zip.PutNextEntry(new ZipEntry("assets/zeros.bin"));
            var zeros = new byte[Limit];
            // Writes the 1 MiB buffer 64 times, so the entry unpacks to 64 times the limit while
            // the package on disk stays small.
            for (int i = 0; i < 64; i++) zip.Write(zeros, 0, zeros.Length);
            zip.CloseEntry();
        }
        // The part before the exclamation mark names the package, the part after it the entry
        // inside.
        var r = WebRequest.Get($"jar:file://{apk}!/assets/zeros.bin");
        r.MaxBodyBytes = Limit;
        r.SendAndWait();
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains("limit", r.Error);
    }

    [SkippableFact]
    public void Reading_dev_zero_ends_with_an_error()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        var r = WebRequest.Get("file:///dev/zero");
        r.MaxBodyBytes = Limit;
        r.SendAndWait();
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains("limit", r.Error);
        Assert.InRange((long)r.DownloadedBytes, 0, Limit);
    }

    [Fact]
    public void A_download_to_a_file_stops_past_the_size_the_caller_expects_and_writes_nothing()
    {
        using var server = new LoopbackHttpServer((_, s, stop) => Endless(s, stop));
        string target = Path.Combine(_dir, "bundle.bin");
        // MaxBodyBytes isn't set here, so expectedBytes is the bound under test. The server sends
        // chunks of 65,536 bytes, so the second one, at 131,072 in total, already goes past
        // 100,000.
        var r = WebRequest.Download(server.Url("/bundle"), target, expectedBytes: 100_000);
        r.SendAndWait();
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains("100000 bytes expected", r.Error);
        Assert.False(File.Exists(target));
        // Neither the target nor a partial file with the .part ending may remain.
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
    }

    [Fact]
    public void A_request_without_a_timeout_of_its_own_gets_the_default_one()
    {
        using var server = new LoopbackHttpServer(async (_, _, stop) => await Task.Delay(TimeSpan.FromSeconds(30), stop));
        // Set after the host was created, because a new host puts this static back to its default;
        // for the same reason the value doesn't leak into later tests.
        WebRequest.DefaultTimeoutSeconds = 1;
        var r = WebRequest.Get(server.Url("/silent"));
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
    }

    [Fact]
    public void An_answer_that_sends_less_than_it_announced_times_out_saying_how_much_came()
    {
        using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            await LoopbackHttpServer.Respond(s, 200, "OK", new byte[100], claimedLength: 150);
            // Keeps the connection open after the 100 bytes. If it closed, the request would end
            // as a cut-off body and not by timeout.
            await Task.Delay(TimeSpan.FromSeconds(30), stop);
        });
        var r = WebRequest.Get(server.Url("/short"));
        r.Timeout = 1;
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout: 100 of the 150 bytes the answer announced had come", r.Error);
    }

    /// <summary>
    /// Makes a named pipe, whose opening for reading blocks until someone opens it for writing.
    /// Skips the test where mkfifo can't be started or fails. The skip works by an exception, which
    /// passes the catch below since that takes just Win32Exception.
    /// </summary>
    private string MakeFifo()
    {
        string fifo = Path.Combine(_dir, "pipe");
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!;
            p.WaitForExit();
            Skip.If(p.ExitCode != 0, "mkfifo failed");
        }
        catch (System.ComponentModel.Win32Exception) { Skip.If(true, "no mkfifo here"); }
        return fifo;
    }

    [SkippableFact]
    public void The_blocking_wait_returns_within_its_limit_even_when_the_source_blocks_forever()
    {
        string fifo = MakeFifo();
        // No timeout is set on the request, so the blocking wait itself has to give up after this
        // second.
        WebRequest.BlockingTimeoutSeconds = 1;
        var clock = Stopwatch.StartNew();
        var r = WebRequest.Get(fifo).SendAndWait();
        clock.Stop();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        // Far more generous than the one second set, so a slow machine doesn't fail the test while
        // a wait without end still does.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the wait took {clock.Elapsed}");
        // The request has ended, but its reader is still stuck in opening the pipe and would stay
        // there without this.
        UnblockFifo(fifo);
    }

    [SkippableFact]
    public void A_request_on_a_source_that_blocks_forever_still_ends_at_its_time_limit()
    {
        string fifo = MakeFifo();
        var r = WebRequest.Get("file://" + fifo);
        // Here the request's own timeout is tested, with frames running, where the test before
        // relied on the limit of the blocking wait.
        r.Timeout = 1;
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal("Request timeout", r.Error);
        UnblockFifo(fifo);
    }

    /// <summary>Opens the writing end so the reader left behind returns, and its task ends.</summary>
    private static void UnblockFifo(string fifo)
    {
        // The open pairs with the waiting reader, and closing it at once gives that reader the end
        // of the file. It needs such a reader: with none, this open would block as well.
        using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
    }

    [Fact]
    public void Redirects_are_followed_up_to_the_limit_and_one_more_is_an_error()
    {
        using var server = new LoopbackHttpServer(async (req, s, _) =>
        {
            // The last part of the path is the number of redirects still to come: /hop/3 leads to
            // 2, 1 and 0, and 0 answers with the body.
            int hop = int.Parse(req.Path.Split('/')[^1]);
            if (hop == 0) await LoopbackHttpServer.Respond(s, 200, "OK", "arrived");
            else await Head(s, $"HTTP/1.1 302 Found\nLocation: /hop/{hop - 1}\nContent-Length: 0\nConnection: close\n");
        });

        var within = WebRequest.Get(server.Url("/hop/3"));
        within.RedirectLimit = 3;
        within.SendAndWait();
        Assert.Equal(WebRequestResult.Success, within.Result);
        Assert.Equal("arrived", within.DownloadHandler.Text);

        // From /hop/4 three redirects are followed, to 3, 2 and 1; the answer of /hop/1 is the
        // fourth and breaks the limit. Its 302 stays readable as the response code.
        var past = WebRequest.Get(server.Url("/hop/4"));
        past.RedirectLimit = 3;
        past.SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, past.Result);
        Assert.Contains("Too many redirects: more than 3", past.Error);
        Assert.Equal(302, past.ResponseCode);
    }

    /// <summary>
    /// A web server must not be able to point the client at local files or packages. The upper-case
    /// row shows that the scheme is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("jar:file:///data/app/base.apk!/assets/secret.txt")]
    [InlineData("FILE:///etc/hosts")]
    public void A_redirect_from_the_web_to_a_local_location_is_refused(string location)
    {
        using var server = new LoopbackHttpServer((_, s, _) =>
            Head(s, $"HTTP/1.1 301 Moved\nLocation: {location}\nContent-Length: 0\nConnection: close\n"));
        var r = WebRequest.Get(server.Url("/trap")).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("was refused", r.Error);
        Assert.Empty(r.DownloadHandler.Data);
    }

    /// <summary>
    /// A slash at the end of the root isn't doubled, and a full path already under the root is kept
    /// without adding the root again. In the last row "..b" is an ordinary name: two dots climb
    /// when they are the whole segment.
    /// </summary>
    [Theory]
    [InlineData("/packaged", "a/b.txt", "/packaged/a/b.txt")]
    [InlineData("/packaged/", "b.txt", "/packaged/b.txt")]
    [InlineData("/packaged", "/packaged/sub/c.txt", "/packaged/sub/c.txt")]
    [InlineData("jar:file:///app.apk!/assets", "db/x.db", "jar:file:///app.apk!/assets/db/x.db")]
    [InlineData("/packaged", "a/..b/c", "/packaged/a/..b/c")]
    public void Packaged_names_inside_the_directory_are_kept(string root, string name, string expected)
    {
        Assert.Equal(expected, PackagedPath.Combine(root, name));
    }

    /// <summary>
    /// Covers climbing out directly, after a step down and with backslashes, as well as full paths,
    /// drive letters and URLs from elsewhere. "/packaged-other/x" starts with the same text as the
    /// root but is a different directory, so comparing plain prefixes wouldn't do.
    /// </summary>
    [Theory]
    [InlineData("/packaged", "../secret.txt")]
    [InlineData("/packaged", "a/../../secret.txt")]
    [InlineData("/packaged", "a\\..\\..\\secret.txt")]
    [InlineData("/packaged", "/etc/passwd")]
    [InlineData("/packaged", "/packaged-other/x")]
    [InlineData("/packaged", "C:/Windows/win.ini")]
    [InlineData("jar:file:///app.apk!/assets", "../../lib/x.so")]
    [InlineData("jar:file:///app.apk!/assets", "file:///etc/passwd")]
    public void Packaged_names_that_leave_the_directory_are_refused(string root, string name)
    {
        Assert.Throws<ArgumentException>(() => PackagedPath.Combine(root, name));
    }
}
