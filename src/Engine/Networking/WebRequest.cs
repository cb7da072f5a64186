namespace Engine.Networking;

/// <summary>
/// One request to a location: "http(s)://", "file://", a plain path, or
/// "jar:file://&lt;zip&gt;!/&lt;entry&gt;" (an entry inside a zip archive). The work runs on a
/// background task; the request becomes done, and <see cref="AsyncOperation.Completed"/> is raised,
/// on the main thread at the start of a frame, so routines can simply yield the operation. Code
/// that must have the answer at once uses <see cref="SendAndWait"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly List<(string Name, string Value)> _requestHeaders = new();
    private readonly object _gate = new();
    private CancellationTokenSource? _abort;
    private Task? _task;
    private WebRequestAsyncOperation? _operation;
    private IReadOnlyDictionary<string, string> _responseHeaders = new Dictionary<string, string>();
    private volatile bool _aborted;
    private volatile bool _waitTimedOut;
    private volatile bool _done;
    private long _responseCode;
    private string _reason = "";
    private long _received;
    private long _expected = -1;
    private WebRequestResult _result = WebRequestResult.InProgress;
    private string? _error;
    // Guards the download handler: a transport that outlives its request (blocked in a read that
    // cannot be cancelled) must not feed the handler after the request ended.
    private readonly object _bodyGate = new();
    private bool _ended;

    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null)
    {
        if (string.IsNullOrWhiteSpace(url)) throw new ArgumentException("A URL is needed.", nameof(url));
        Url = url;
        Method = method.ToUpperInvariant();
        DownloadHandler = downloadHandler ?? new DownloadHandlerBuffer();
    }

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Head(string url) => new(url, "HEAD");

    /// <summary>
    /// A request whose body is written to a file, replacing it only when the whole read succeeded.
    /// With expectedBytes the download stops with an error as soon as the body grows past it.
    /// </summary>
    public static WebRequest Download(string url, string targetFile, long? expectedBytes = null) =>
        new(url, "GET", new DownloadHandlerFile(targetFile) { ExpectedBytes = expectedBytes });

    public static WebRequest Post(string url, WebForm form)
    {
        var (body, type) = form.Encode();
        return Post(url, body, type);
    }

    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var form = new WebForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        return Post(url, form);
    }

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(body), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST") { Body = body, BodyContentType = contentType };

    public string Url { get; }

    public string Method { get; }

    public byte[]? Body { get; set; }

    public string? BodyContentType { get; set; }

    public DownloadHandler DownloadHandler { get; }

    /// <summary>Seconds the whole request may take; 0 means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int Timeout { get; set; }

    /// <summary>Time limit of requests that set no <see cref="Timeout"/> of their own (seconds).</summary>
    public static int DefaultTimeoutSeconds
    {
        get => S.DefaultTimeoutSeconds;
        set => S.DefaultTimeoutSeconds = value;
    }

    public const int DefaultTimeoutSecondsValue = 300;

    /// <summary>Largest body kept in memory (by a handler other than a file download); past it the request fails.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    /// <summary>Redirects followed at most; one more is an error, not a success with the redirect status.</summary>
    public int RedirectLimit { get; set; } = DefaultRedirectLimit;

    public const int DefaultRedirectLimit = 32;

    /// <summary>The body limit in force: a file download's expected size, else <see cref="MaxBodyBytes"/>.</summary>
    internal long BodyLimit => DownloadHandler is DownloadHandlerFile file ? file.ExpectedBytes ?? long.MaxValue : MaxBodyBytes;

    public IReadOnlyList<(string Name, string Value)> RequestHeaders => _requestHeaders;

    public void SetRequestHeader(string name, string value)
    {
        if (_task is not null) throw new InvalidOperationException("Headers cannot change once the request was sent.");
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['\r', '\n', ':']) >= 0) throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        if (value is null || value.IndexOfAny(['\r', '\n']) >= 0) throw new ArgumentException("A header value cannot contain line breaks.", nameof(value));
        _requestHeaders.RemoveAll(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add((name, value));
    }

    public bool IsDone => _done;

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it is done.</summary>
    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>The error text when <see cref="Result"/> is not a success; null otherwise.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status (200 for a local read that worked, 404 for a missing file; 0 when nothing answered).</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref _received);

    /// <summary>0 to 1; stays 0 while the length is unknown, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_done) return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 0.99f) : 0f;
        }
    }

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Starts the request (once); yield the result in a routine or listen to its Completed event.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        lock (_gate)
        {
            if (_operation is not null) return _operation;
            _operation = new WebRequestAsyncOperation(this);
            _abort = new CancellationTokenSource();
            MainThreadPump.EnsureRegistered();
            var token = _abort.Token;
            _task = Task.Run(() => RunAsync(token));
            return _operation;
        }
    }

    /// <summary>
    /// Longest time <see cref="SendAndWait"/> blocks for a request without its own
    /// <see cref="Timeout"/>, so a silent server cannot freeze the caller (seconds).
    /// </summary>
    public static int BlockingTimeoutSeconds
    {
        get => S.BlockingTimeoutSeconds;
        set => S.BlockingTimeoutSeconds = value;
    }

    public const int DefaultBlockingTimeoutSeconds = 60;

    /// <summary>The time limits the running host uses: each host starts from the defaults.</summary>
    private sealed class HostStatics
    {
        internal int BlockingTimeoutSeconds = DefaultBlockingTimeoutSeconds;
        internal int DefaultTimeoutSeconds = DefaultTimeoutSecondsValue;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>How long a wait gives a transport to notice an abort before the request is ended without it.</summary>
    private static readonly TimeSpan AbortGrace = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Sends (if not sent yet) and blocks until the request is done, then completes it on the
    /// calling thread. Safe on the main thread: the work never waits for the frame loop. Without
    /// a <see cref="Timeout"/> of its own the wait ends after <see cref="BlockingTimeoutSeconds"/>
    /// with the error "Request timeout".
    /// </summary>
    public WebRequest SendAndWait()
    {
        SendWebRequest();
        int limit = Timeout > 0 ? Timeout + 5 : BlockingTimeoutSeconds;
        if (!_task!.Wait(TimeSpan.FromSeconds(Math.Max(1, limit))))
        {
            _waitTimedOut = true;
            Abort();
            if (!_task.Wait(AbortGrace)) Finish(WebRequestResult.ConnectionError, "Request timeout");
        }
        Publish();
        return this;
    }

    /// <summary>Stops the request; it ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        _aborted = true;
        try { _abort?.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts a running request; its download handler then discards what it received.</summary>
    public void Dispose()
    {
        if (_task is not null && !_task.IsCompleted) { Abort(); return; }
        DownloadHandler.Dispose();
    }

    // ----- called by the transports, on the background task -----

    internal void SetResponseHeaders(IReadOnlyDictionary<string, string> headers) => _responseHeaders = headers;

    internal void BeginResponse(long code, string reason, long? expectedLength)
    {
        Interlocked.Exchange(ref _responseCode, code);
        _reason = reason;
        if (expectedLength > BodyLimit) throw TooLarge($"announces {expectedLength} bytes");
        Interlocked.Exchange(ref _expected, expectedLength ?? -1);
        lock (_bodyGate)
        {
            if (_ended) throw new OperationCanceledException();
            DownloadHandler.Begin(expectedLength);
        }
    }

    internal void ReceiveBody(ReadOnlySpan<byte> chunk)
    {
        if (Interlocked.Read(ref _received) + chunk.Length > BodyLimit) throw TooLarge("is larger");
        lock (_bodyGate)
        {
            if (_ended) throw new OperationCanceledException();
            DownloadHandler.Receive(chunk);
        }
        Interlocked.Add(ref _received, chunk.Length);
        _operation?.Report(DownloadProgress);
    }

    private WebTransportException TooLarge(string what) => new(WebRequestResult.DataProcessingError,
        DownloadHandler is DownloadHandlerFile f && f.ExpectedBytes is { } expected
            ? $"The answer {what} than the {expected} bytes expected for '{f.Path}'; the download was stopped."
            : $"The answer {what} than the limit of {MaxBodyBytes} bytes for a body kept in memory; the download was stopped.");

    private async Task RunAsync(CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        timeout.CancelAfter(TimeSpan.FromSeconds(Timeout > 0 ? Timeout : Math.Max(1, DefaultTimeoutSeconds)));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        try
        {
            if (_aborted) throw new OperationCanceledException(abort);
            var transport = WebTransports.For(Url);
            // On a task of its own: a transport blocked where it cannot be cancelled (opening a
            // named pipe) still lets the request end at its time limit.
            var transfer = Task.Run(() => transport.SendAsync(this, linked.Token), CancellationToken.None);
            await transfer.WaitAsync(linked.Token).ConfigureAwait(false);
            long code = ResponseCode;
            if (code >= 400)
            {
                lock (_bodyGate)
                {
                    if (_ended) return;
                    DownloadHandler.Complete(success: false, keepBody: true);
                }
                End(WebRequestResult.ProtocolError, $"HTTP/1.1 {code} {_reason}".TrimEnd());
            }
            else
            {
                try
                {
                    lock (_bodyGate)
                    {
                        if (_ended) return;
                        DownloadHandler.Complete(success: true, keepBody: true);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    End(WebRequestResult.DataProcessingError, $"The answer could not be stored: {e.Message}");
                    return;
                }
                End(WebRequestResult.Success, null);
            }
        }
        catch (Exception e)
        {
            var (result, text) = e switch
            {
                OperationCanceledException when _waitTimedOut => (WebRequestResult.ConnectionError, "Request timeout"),
                OperationCanceledException when _aborted => (WebRequestResult.ConnectionError, "Request aborted"),
                OperationCanceledException when timeout.IsCancellationRequested => (WebRequestResult.ConnectionError, TimeoutText()),
                WebTransportException w => (w.Result, w.Message),
                HttpRequestException h => (WebRequestResult.ConnectionError, h.InnerException is { } inner ? $"{h.Message} ({inner.Message})" : h.Message),
                IOException io => (WebRequestResult.ConnectionError, io.Message),
                UnauthorizedAccessException ua => (WebRequestResult.DataProcessingError, ua.Message),
                _ => (WebRequestResult.DataProcessingError, $"{e.GetType().Name}: {e.Message}"),
            };
            if (e is WebTransportException { ResponseCode: > 0 } wc) Interlocked.Exchange(ref _responseCode, wc.ResponseCode);
            Finish(result, text);
        }
    }

    /// <summary>"Request timeout", saying how far the body got when the answer announced a length it did not send.</summary>
    private string TimeoutText()
    {
        long expected = Interlocked.Read(ref _expected), received = Interlocked.Read(ref _received);
        return expected > 0 && received < expected
            ? $"Request timeout: {received} of the {expected} bytes the answer announced had come"
            : "Request timeout";
    }

    private void End(WebRequestResult result, string? error)
    {
        lock (_bodyGate)
        {
            if (_ended) return;
            _ended = true;
            _result = result;
            _error = error;
        }
        MainThreadPump.Post(Publish);
    }

    /// <summary>Ends the request as failed, discarding what the handler received; later transport calls are refused.</summary>
    private void Finish(WebRequestResult result, string? error)
    {
        lock (_bodyGate)
        {
            if (_ended) return;
            try { DownloadHandler.Complete(success: false, keepBody: false); }
            catch (Exception discard) when (discard is IOException or UnauthorizedAccessException) { }
        }
        End(result, error);
    }

    /// <summary>Makes the outcome visible and raises Completed; runs on the main thread (or the waiting one), once.</summary>
    private void Publish()
    {
        lock (_gate)
        {
            if (_done) return;
            _done = true;
        }
        DownloadHandler.MarkDone();
        _operation!.Complete();
    }
}

/// <summary>The running request, to yield in a routine or to listen to.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => WebRequest = request;

    public WebRequest WebRequest { get; }

    internal void Report(float progress) => SetProgress(progress);

    internal void Complete() => Finish();
}
