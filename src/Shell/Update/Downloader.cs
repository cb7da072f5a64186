using System.Collections;
using System.Globalization;
using Engine.Networking;
using Engine.UI;

namespace Shell.Update;

/// <summary>
/// The download component of the template "pfb_Downloader": a progress slider and a size label
/// over the total of everything it fetches. A list of files is fetched a few at a time (setting
/// "HotUpdateParallelDownloads"), each into its partial file beside its target, continuing an
/// earlier partial file with an HTTP range request. The object is destroyed when it is done.
/// </summary>
public sealed class Downloader : Behaviour
{
    public const string TemplateName = "pfb_Downloader";
    public const string ParallelSetting = "HotUpdateParallelDownloads";
    public const int DefaultParallel = 4;
    public const int MaxParallel = 16;

    public Slider? Slider;
    public Text? Text;
    public Text? Title;

    private readonly List<Job> _active = new();
    private long _totalBytes = 1;
    private long _doneBytes;
    private WebRequest? _webRequest;

    public sealed class DownloadResult
    {
        /// <summary>The body, for single in-memory downloads on success.</summary>
        public byte[]? Data;
        public string? Error;
        public string Url = "";
        /// <summary>200 on success (also for a continued partial file); the HTTP status otherwise; 0 when no answer came.</summary>
        public long StatusCode;
        public bool ContinueDownloading = true;
        /// <summary>The complete partial file of a list download on success; the caller checks it and moves it into place.</summary>
        public string? PartPath;
        /// <summary>Whether the file continued an earlier partial file.</summary>
        public bool Resumed;
        /// <summary>Set by the caller when a resumed file failed its check: the downloader fetches it again from the start.</summary>
        public bool RetryFromStart;
        /// <summary>MD5 of the complete partial file, taken while it arrived (lower-case hex).</summary>
        public string? Md5;
    }

    private sealed class Job
    {
        public int Index;
        public WebRequest Request = null!;
        public PartFileHandler Handler = null!;
        public bool Resumed;
    }

    public static int Parallel
    {
        get
        {
            var text = ShellSettings.TryGet(ParallelSetting);
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, MaxParallel) : DefaultParallel;
        }
    }

    /// <summary>Bytes counted so far (finished files, continued parts, what the running requests received).</summary>
    public long ReceivedBytes
    {
        get
        {
            long sum = _doneBytes;
            foreach (var j in _active) sum += j.Handler.Offset + (long)j.Request.DownloadedBytes;
            if (_webRequest is not null) sum += (long)_webRequest.DownloadedBytes;
            return Math.Min(sum, _totalBytes);
        }
    }

    public long TotalBytes => _totalBytes;

    /// <summary>
    /// Fetches <paramref name="urlRoot"/>/files[i] into targetRoot/files[i] + ".part", a few at a
    /// time. <paramref name="onOneFinish"/> runs on the main thread per finished file; false stops
    /// everything (running requests are aborted; their partial files stay for the next attempt).
    /// </summary>
    public void Download(string urlRoot, string[] files, int[] bytes, string targetRoot, Func<int, DownloadResult, bool> onOneFinish)
    {
        long total = 0;
        foreach (var b in bytes) total += b;
        _totalBytes = total > 0 ? total : 1;
        _doneBytes = 0;
        StartCoroutine(Guard(RunList(urlRoot.TrimEnd('/'), files, bytes, targetRoot, onOneFinish)));
    }

    /// <summary>One file, kept in memory.</summary>
    public void Download(string url, int bytes, Action<DownloadResult> onFinish)
    {
        _totalBytes = bytes < 2 ? 1 : bytes;
        _doneBytes = 0;
        StartCoroutine(Guard(RunOne(url, onFinish)));
    }

    private IEnumerator RunOne(string url, Action<DownloadResult> onFinish)
    {
        using var request = WebRequest.Get(url);
        _webRequest = request;
        Refresh();
        yield return request.SendWebRequest();
        var result = Build(request, request.DownloadHandler.Data);
        if (result.StatusCode == 200) result.Data = request.DownloadHandler.Data;
        _webRequest = null;
        onFinish(result);
    }

    private IEnumerator RunList(string urlRoot, string[] files, int[] bytes, string targetRoot, Func<int, DownloadResult, bool> onOneFinish)
    {
        var pending = new Queue<(int Index, bool AllowResume)>();
        for (int i = 0; i < files.Length; i++) pending.Enqueue((i, true));
        int parallel = Parallel;
        try
        {
            while (pending.Count > 0 || _active.Count > 0)
            {
                while (_active.Count < parallel && pending.Count > 0)
                {
                    var (index, allowResume) = pending.Dequeue();
                    _active.Add(Start(urlRoot + "/" + files[index], targetRoot + "/" + files[index] + PartFileHandler.Suffix, index, bytes[index], allowResume));
                }
                Refresh();
                yield return null;
                for (int k = 0; k < _active.Count; k++)
                {
                    var job = _active[k];
                    if (!job.Request.IsDone) continue;
                    _active.RemoveAt(k--);
                    var result = Build(job.Request, job.Handler.Data);
                    result.Resumed = job.Resumed;
                    if (result.StatusCode == 200)
                    {
                        if (job.Handler.WroteFile)
                        {
                            result.PartPath = job.Handler.PartPath;
                            result.Md5 = job.Handler.Md5Hex;
                        }
                        else { result.StatusCode = job.Request.ResponseCode; result.Error = "the server's answer does not continue the partial file"; }
                    }
                    job.Request.Dispose();
                    bool goOn = onOneFinish(job.Index, result);
                    if (goOn && result.RetryFromStart)
                    {
                        TryDelete(job.Handler.PartPath);
                        pending.Enqueue((job.Index, false));
                        continue;
                    }
                    _doneBytes += bytes[job.Index];
                    if (!goOn) yield break;
                }
            }
            Refresh();
        }
        finally
        {
            foreach (var job in _active)
            {
                job.Request.Abort();
                job.Request.Dispose();
            }
            _active.Clear();
        }
    }

    private static Job Start(string url, string partPath, int index, int size, bool allowResume)
    {
        long offset = 0;
        if (allowResume && File.Exists(partPath))
        {
            offset = new FileInfo(partPath).Length;
            if (offset >= size) { TryDelete(partPath); offset = 0; }
        }
        else if (!allowResume) TryDelete(partPath);
        var handler = new PartFileHandler(partPath, offset);
        var request = new WebRequest(url, "GET", handler) { MaxBodyBytes = size + 1024L * 1024 };
        handler.Request = request;
        if (offset > 0) request.SetRequestHeader("Range", "bytes=" + offset.ToString(CultureInfo.InvariantCulture) + "-");
        request.SendWebRequest();
        return new Job { Index = index, Request = request, Handler = handler, Resumed = offset > 0 };
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static DownloadResult Build(WebRequest request, byte[] body)
    {
        var result = new DownloadResult { Url = request.Url };
        long code = request.ResponseCode;
        bool networkError = request.Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;
        if (code is not (200 or 206))
        {
            result.Error = networkError ? request.Error ?? "" : System.Text.Encoding.UTF8.GetString(body);
            result.StatusCode = code;
        }
        else if (networkError) result.Error = request.Error ?? "";
        else result.StatusCode = 200;
        return result;
    }

    private IEnumerator Guard(IEnumerator routine)
    {
        try
        {
            while (routine.MoveNext()) yield return routine.Current;
        }
        finally
        {
            if (this != null && GameObject != null) Destroy(GameObject);
        }
    }

    protected override void Awake()
    {
        if (Title is not null) Title.Value = Shell.Localisation.Lang.Get(Title.Value);
    }

    protected override void Update()
    {
        if (_active.Count > 0 || _webRequest is not null) Refresh();
    }

    private void Refresh()
    {
        long received = ReceivedBytes;
        if (Slider is not null) Slider.NormalizedValue = (float)((double)received / _totalBytes);
        if (Text is not null) Text.Value = string.Format(CultureInfo.InvariantCulture, "{0}B/{1}B", GLobal.NumFormat_3(received), GLobal.NumFormat_3(_totalBytes));
    }
}
