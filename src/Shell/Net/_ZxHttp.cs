using System.Collections;
using Engine.Networking;

namespace Shell.Net;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>HTTP GET against the server directory, with an optional loading dialog. Failures come back as an error text.</summary>
public sealed class _ZxHttp : Behaviour
#pragma warning restore IDE1006
{
    public static _ZxHttp? Instance { get => S.Instance; private set => S.Instance = value; }

    // Each host starts without one: a manager of a host that was shut down is not this host's.
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal _ZxHttp? Instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the GET and returns at once; <paramref name="callBack"/> gets (body, none) or (none, error) on the main thread.</summary>
    public void Send(string? loadingText, string url, Action<string?, string?> callBack) => StartCoroutine(Get(loadingText, url, callBack));

    private static IEnumerator Get(string? loadingText, string url, Action<string?, string?> callBack)
    {
        object? loading = string.IsNullOrEmpty(loadingText) ? null : NetDialogs.Current.Loading(loadingText!);
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (loading is not null) NetDialogs.Current.Close(loading);
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError)
            callBack(null, string.Format("http error: url={0},\n error={1}", url, request.Error));
        else if (request.ResponseCode == 200)
            callBack(request.DownloadHandler.Text, null);
        else
            callBack(null, string.Format("http error: url={0},\n responseCode={1}", url, request.ResponseCode));
    }
}
