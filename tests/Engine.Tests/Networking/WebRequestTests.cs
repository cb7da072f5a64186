/*
 * Tests the ordinary course of web requests against a loopback server: gets, posts, error answers,
 * timeouts, aborts, downloads to a file and progress. The transfer runs in the background, but its
 * outcome becomes visible when the host runs a frame, so the tests step the host after sending.
 * SendAndWait is the other way: it blocks until the request is done and needs no frame. The server
 * keeps the requests it received, which lets the post tests check what was really sent.
 */
using System.Collections;
using System.Text;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    /// <summary>
    /// A new name per test instance keeps tests from meeting each other's files, which matters
    /// where a directory is expected to be empty.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "web-test-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Runs frames until the request is done (bounded: about 10 s of wall time).</summary>
    private void StepUntilDone(WebRequest request) =>
        _host.StepUntil(() => request.IsDone, "the request to finish", TimeSpan.FromSeconds(10), pause: 5);

    private static LoopbackHttpServer Serve(Func<SeenRequest, Stream, CancellationToken, Task> handler) => new(handler);

    /// <summary>
    /// Runs a request as a routine. Text is written last, after the yield, so a non-null Text means
    /// that the routine has resumed and finished.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        public string? Text;
        /// <summary>
        /// No managed thread has the id -1, so a callback that never ran fails the comparison with
        /// the main thread.
        /// </summary>
        public int CompletedThread = -1;
        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url);
            var op = Request.SendWebRequest();
            // Subscribing after the send is no race, because completion is published by a later
            // frame on this same thread.
            op.Completed += _ => CompletedThread = Environment.CurrentManagedThreadId;
            yield return op;
            Text = Request.DownloadHandler.Text;
        }
    }

    [Fact]
    public void A_routine_yields_a_get_and_resumes_on_the_main_thread_with_the_body()
    {
        using var server = Serve((req, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "服务器列表 " + req.Path));
        var fetcher = new GameObject("fetch").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/list?x=1")));
        // Bounded to 2000 frames, so a routine that never resumes ends in a failed check and not
        // in a hang. The short sleep gives the background transfer time.
        for (int i = 0; i < 2000 && fetcher.Text is null; i++) { _host.Step(1 / 30f); Thread.Sleep(2); }

        var r = fetcher.Request!;
        Assert.Equal("服务器列表 /list?x=1", fetcher.Text);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        // The handler sets no headers, so this one comes from the server helper's standard answer.
        Assert.Equal("yes", r.GetResponseHeader("x-test"));
        Assert.Equal(1f, r.DownloadProgress);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.CompletedThread);
    }

    [Fact]
    public void The_outcome_stays_hidden_until_the_frame_publishes_it()
    {
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "x"));
        var r = WebRequest.Get(server.Url("/"));
        r.SendWebRequest();
        Thread.Sleep(300); // the background work is long finished, but no frame ran
        Assert.False(r.IsDone);
        Assert.Equal(WebRequestResult.InProgress, r.Result);
        // One frame is enough to publish a transfer that has already finished.
        _host.Step(1 / 30f);
        Assert.True(r.IsDone);
        Assert.Equal("x", r.DownloadHandler.Text);
    }

    [Fact]
    public void A_404_is_a_protocol_error_with_the_status_and_the_error_body()
    {
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 404, "Not Found", "no such file"));
        var r = WebRequest.Get(server.Url("/missing.txt"));
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(404, r.ResponseCode);
        // The error is the status line, while the body the server sent along stays readable
        // through the handler.
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        Assert.Equal("no such file", r.DownloadHandler.Text);
    }

    [Fact]
    public void Post_sends_form_fields_headers_and_bodies()
    {
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "ok"));
        var form = WebRequest.Post(server.Url("/pay"), new WebForm().AddField("user", "a b&c").AddField("amount", 6));
        form.SetRequestHeader("X-Token", "t1");
        form.SendAndWait();
        var json = WebRequest.Post(server.Url("/json"), "{\"k\":1}");
        json.SendAndWait();

        var seen = server.Seen.ToArray();
        var f = seen.Single(x => x.Path == "/pay");
        Assert.Equal("POST", f.Method);
        // The space and the ampersand inside the value must be escaped; a bare "&" would cut "a
        // b&c" into two fields.
        Assert.Equal("user=a%20b%26c&amount=6", Encoding.UTF8.GetString(f.Body));
        Assert.StartsWith("application/x-www-form-urlencoded", f.Headers["Content-Type"]);
        Assert.Equal("t1", f.Headers["X-Token"]);
        var j = seen.Single(x => x.Path == "/json");
        Assert.Equal("{\"k\":1}", Encoding.UTF8.GetString(j.Body));
        Assert.StartsWith("application/json", j.Headers["Content-Type"]);
        Assert.Equal(WebRequestResult.Success, json.Result);
    }

    [Fact]
    public void A_multipart_form_carries_files()
    {
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "ok"));
        var r = WebRequest.Post(server.Url("/up"), new WebForm().AddField("name", "log").AddBinaryData("file", new byte[] { 1, 2, 3 }, "crash.log", "text/plain"));
        r.SendAndWait();
        var seen = server.Seen.Single();
        // Latin-1 maps each byte to the character of the same number, so text and raw file bytes
        // can be searched in one string without losing any.
        string body = Encoding.Latin1.GetString(seen.Body);
        Assert.StartsWith("multipart/form-data; boundary=", seen.Headers["Content-Type"]);
        Assert.Contains("name=\"file\"; filename=\"crash.log\"", body);
        Assert.Contains("\u0001\u0002\u0003", body);
    }

    [Fact]
    public void A_silent_server_ends_in_a_timeout()
    {
        using var server = Serve(async (_, _, stop) => await Task.Delay(TimeSpan.FromSeconds(20), stop));
        var r = WebRequest.Get(server.Url("/slow"));
        r.Timeout = 1;
        r.SendWebRequest();
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        Assert.Empty(r.DownloadHandler.Data);
    }

    [Fact]
    public void The_blocking_wait_is_bounded_for_a_request_without_a_timeout()
    {
        // The request gets no timeout of its own, so BlockingTimeoutSeconds is what ends the wait
        // after a second, well before the handler's 20.
        using var server = Serve(async (_, _, stop) => await Task.Delay(TimeSpan.FromSeconds(20), stop));
        WebRequest.BlockingTimeoutSeconds = 1;
        var r = WebRequest.Get(server.Url("/silent")).SendAndWait();
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
    }

    [Fact]
    public void Abort_ends_a_running_request()
    {
        using var server = Serve(async (_, _, stop) => await Task.Delay(TimeSpan.FromSeconds(20), stop));
        var r = WebRequest.Get(server.Url("/slow"));
        r.SendWebRequest();
        // Gives the request time to get under way, so that Abort meets a running one.
        Thread.Sleep(100);
        r.Abort();
        // Abort doesn't publish the end by itself; frames are still needed before IsDone can be
        // relied on.
        StepUntilDone(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request aborted", r.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        string url;
        // Starts a server just to obtain a URL with a free port, then closes it, so that nothing
        // listens there when the request is sent.
        using (var gone = Serve((_, s, _) => Task.CompletedTask)) url = gone.Url("/");
        var r = WebRequest.Get(url).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(string.IsNullOrEmpty(r.Error));
        // Stays 0 because no answer ever came.
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void A_body_cut_off_half_way_fails_and_writes_no_file()
    {
        // Sends 100 of the 1000 bytes announced and then ends, so the client sees the body break
        // off.
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", new byte[100], "application/octet-stream", claimedLength: 1000));
        string target = Path.Combine(_dir, "db", "game.db");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // An existing file shows that a failed download leaves the target as it was, so the new
        // content can't have been written straight over it.
        File.WriteAllText(target, "old");
        var r = WebRequest.Download(server.Url("/game.db"), target).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.NotNull(r.Error);
        Assert.Equal("old", File.ReadAllText(target)); // the previous file is untouched
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!)); // no partial file left

        // The same cut with the body kept in memory: the 100 bytes that came aren't offered as
        // data.
        var buffered = WebRequest.Get(server.Url("/game.db")).SendAndWait();
        Assert.Equal(WebRequestResult.ConnectionError, buffered.Result);
        Assert.Empty(buffered.DownloadHandler.Data);
    }

    [Fact]
    public void Disposing_a_running_download_leaves_no_file()
    {
        // Sends 300 of 1000 bytes and then stalls, which holds the download half-way until the
        // test disposes it.
        using var server = Serve(async (_, s, stop) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"), stop);
            await s.WriteAsync(new byte[300], stop);
            await s.FlushAsync(stop);
            await Task.Delay(TimeSpan.FromSeconds(20), stop);
        });
        string target = Path.Combine(_dir, "patch.zip");
        var r = WebRequest.Download(server.Url("/patch.zip"), target);
        r.SendWebRequest();
        // DownloadedBytes moves without any frame, so sleeping is enough here; the loop gives up
        // after about 5 seconds.
        for (int i = 0; i < 500 && r.DownloadedBytes < 300; i++) Thread.Sleep(10);
        Assert.Equal(300UL, r.DownloadedBytes);
        // Disposing a running request acts as an abort, and the outcome still has to be published
        // by a frame.
        r.Dispose();
        StepUntilDone(r);
        Assert.Equal("Request aborted", r.Error);
        // The directory was empty at the start, so this rules out both the target and a partial
        // file under any name.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Download_progress_grows_while_the_body_arrives()
    {
        // Starts at 0, so the server stops after the first 500 bytes until the test releases it.
        // That makes half-way a fixed point and not a matter of timing.
        var release = new SemaphoreSlim(0);
        using var server = Serve(async (_, s, stop) =>
        {
            var head = "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            await s.WriteAsync(new byte[500], stop);
            await s.FlushAsync(stop);
            await release.WaitAsync(stop);
            await s.WriteAsync(new byte[500], stop);
        });
        var r = WebRequest.Get(server.Url("/big"));
        var op = r.SendWebRequest();
        for (int i = 0; i < 500 && r.DownloadedBytes < 500; i++) Thread.Sleep(10);
        // 500 of 1000 bytes, compared to two decimals; the request and its operation must report
        // the same share.
        Assert.Equal(0.5f, r.DownloadProgress, 2);
        Assert.Equal(0.5f, op.Progress, 2);
        Assert.False(r.IsDone);
        release.Release();
        StepUntilDone(r);
        Assert.Equal(1000, r.DownloadHandler.Data.Length);
        Assert.Equal(1f, op.Progress);
    }

    /// <summary>
    /// Calls the blocking helper from inside Update, where the running frame can't go on until the
    /// call returns.
    /// </summary>
    private sealed class BlockingReader : Behaviour
    {
        public string Url = "";
        public WebRequest? Done;
        protected override void Update()
        {
            // If SendAndWait waited for a frame to publish the outcome, it would wait for the very
            // frame it is holding up. The null check limits this to one request.
            if (Done is null) Done = WebRequest.Get(Url).SendAndWait();
        }
    }

    [Fact]
    public void The_blocking_helper_waits_inside_a_frame_without_deadlocking()
    {
        using var server = Serve((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", "blocking"));
        var reader = new GameObject("reader").AddComponent<BlockingReader>();
        reader.Url = server.Url("/b");
        // A single step runs Update once, and the request must be complete by the time the step
        // returns.
        _host.Step(1 / 30f);
        Assert.NotNull(reader.Done);
        Assert.True(reader.Done!.IsDone);
        Assert.Equal("blocking", reader.Done.DownloadHandler.Text);
    }
}
