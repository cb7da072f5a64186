using System.Collections;
using System.Globalization;
using Engine.Networking;
using Engine.UI;
using Shell.Update.Transfer;

namespace Shell.Update;

/// <summary>
/// The download component of the template "pfb_Downloader": a progress slider and a size label
/// over the total of everything it fetches. A hot update's files are fetched off the frame loop by
/// an <see cref="UpdateTransfer"/> (setting "HotUpdateParallelDownloads" transfers at a time); the
/// component only shows its progress and hands over its outcome. The object is destroyed when it is done.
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

    private long _totalBytes = 1;
    private long _doneBytes;
    private WebRequest? _webRequest;
    private UpdateTransfer? _transfer;
    private Action<TransferOutcome>? _onTransferFinished;

    public sealed class DownloadResult
    {
        /// <summary>The body, on success.</summary>
        public byte[]? Data;
        public string? Error;
        public string Url = "";
        /// <summary>200 on success; the HTTP status otherwise; 0 when no answer came.</summary>
        public long StatusCode;
        public bool ContinueDownloading = true;
    }

    public static int Parallel
    {
        get
        {
            var text = ShellSettings.TryGet(ParallelSetting);
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, MaxParallel) : DefaultParallel;
        }
    }

    /// <summary>Bytes counted so far (of the running transfer, or of the single download).</summary>
    public long ReceivedBytes
    {
        get
        {
            if (_transfer is not null) return _transfer.ReceivedBytes;
            long sum = _doneBytes;
            if (_webRequest is not null) sum += (long)_webRequest.DownloadedBytes;
            return Math.Min(sum, _totalBytes);
        }
    }

    public long TotalBytes => _transfer?.TotalBytes ?? _totalBytes;

    /// <summary>
    /// Shows the progress of a hot update's transfer, which runs off the frame loop; each frame
    /// only reads its counters. <paramref name="onFinished"/> runs on the main thread once the
    /// transfer ended; then this object is destroyed.
    /// </summary>
    internal void Run(UpdateTransfer transfer, Action<TransferOutcome> onFinished)
    {
        _transfer = transfer;
        _onTransferFinished = onFinished;
        _totalBytes = transfer.TotalBytes;
        transfer.Start();
        Refresh();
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
        if (_transfer is { } transfer)
        {
            transfer.FlushLog((text, warning) => { if (warning) EngineLog.LogWarning(text); else EngineLog.Log(text); });
            Refresh();
            if (transfer.Outcome is not { } outcome) return;
            _transfer = null;
            Destroy(GameObject);
            _onTransferFinished?.Invoke(outcome);
            return;
        }
        if (_webRequest is not null) Refresh();
    }

    protected override void OnDestroy()
    {
        // The object went away with the transfer still running (the scene was left): stop it.
        _transfer?.Cancel();
        _transfer = null;
    }

    private void Refresh()
    {
        long received = ReceivedBytes;
        long total = TotalBytes;
        if (Slider is not null) Slider.NormalizedValue = (float)((double)received / total);
        if (Text is not null) Text.Value = string.Format(CultureInfo.InvariantCulture, "{0}B/{1}B", GLobal.NumFormat_3(received), GLobal.NumFormat_3(total));
    }
}
