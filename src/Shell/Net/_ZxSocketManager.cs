using System.Net.Sockets;
using Shell.Net.Widgets;

namespace Shell.Net;

/// <summary>
/// Owns the game connection: the default socket of all requests and, during a reconnection, a
/// second socket to the same server. Decides for every failure whether to reconnect (up to two
/// attempts), to log out at once, or to ask the user to log in again. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // type name that templates and the game module use
public sealed class _ZxSocketManager : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>
    /// The attempts are bounded by the comparison with 1 in OnReconnectFailed, not by this value,
    /// so the two have to change together.
    /// </summary>
    public const int MaxReconnectCount = 2;
    public const string SocketLoadingAlertName = "ReconnectLoading";
    public const string SocketName = "socket_0";

    /// <summary>
    /// Seconds a login may go unanswered after a connect or reconnect; then that connection
    /// counts as failed. A connection counts as made only when its login answers.
    /// </summary>
    public const float LoginAnswerTimeout = 10f;

    /// <summary>How often the waiting requests are checked against <see cref="BaseRpc.RequestTimeout"/>.</summary>
    private const float RequestCheckInterval = 0.5f;

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host, so each host starts
    /// without a manager (one of a host that was shut down is not this host's; its sockets are
    /// left as they are).
    /// </summary>
    private sealed class HostStatics
    {
        internal _ZxSocketManager? Instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static _ZxSocketManager? Instance { get => S.Instance; private set => S.Instance = value; }

    private ZxSocket? _reconnectSocket;
    private Action? _logout;
    private Action? _afterReconnected;
    private Action? _onConnected;
    private Action<string>? _onConnectFailed;
    private bool _connectedOnce;
    private int _reconnectCount;
    // Unscaled time the login of the default socket was sent; null when no login is awaited.
    private float? _loginWaitSince;
    private bool _loginWaitAfterReconnect;
    private float _nextRequestCheck;

    public ZxSocket DefaultSocket { get; private set; } = null!;

    /// <summary>Attempts made in the reconnection under way.</summary>
    public int ReconnectCount => _reconnectCount;

    public bool IsReconnecting => _reconnectSocket is not null;

    /// <summary>A login was sent on the default socket and its answer has not come.</summary>
    public bool IsAwaitingLogin => _loginWaitSince is not null;

    protected override void Awake()
    {
        Instance = this;
        CreateIdleSockets();
    }

    protected override void Update()
    {
        DefaultSocket.Update();
        _reconnectSocket?.Update();
        CheckLoginWait();
        CheckRequestTimeout();
    }

    protected override void OnApplicationPause(bool paused) => DefaultSocket.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        ClearAllSockets();
        _reconnectSocket?.Close();
        _reconnectSocket = null;
        if (Instance == this) Instance = null;
        _logout = null;
        _afterReconnected = null;
    }

    public void ConnectSocket(string host, int port, Action? onConnected, Action<string>? onConnectFailed)
    {
        _onConnected = onConnected;
        _onConnectFailed = onConnectFailed;
        DefaultSocket.Connect(host, port, OnDefaultConnected, OnDefaultConnectFailed);
    }

    /// <summary>The game module's logout and after-reconnect callbacks. "Regisiter" (spelled so on purpose: built game modules call this name).</summary>
    public void RegisiterInterface(Action? logout, Action? afterReconnected)
    {
        _logout = logout;
        _afterReconnected = afterReconnected;
    }

    public void TryStartReconnect() => StartReconnectProcess();

    public void SwitchSocket()
    {
        if (_reconnectSocket is not null) DefaultSocket = _reconnectSocket;
        _reconnectSocket = null;
        Reset();
    }

    public void ClearAllSockets()
    {
        if (DefaultSocket is not null && DefaultSocket.IsConnected()) DefaultSocket.Close();
        CreateIdleSockets();
    }

    public void ClearConnectCallbacks()
    {
        _onConnected = null;
        _onConnectFailed = null;
    }

    /// <summary>Connection reset (10054) and refused (10061): the server does not want this client.</summary>
    public static bool IsVoluntarySocketException(int code) => code is 10054 or 10061;

    /// <summary>
    /// SocketErrorCode holds the Winsock numbers on every operating system, so 10054 and 10061
    /// match on Linux too. A failure with no socket exception inside counts as not voluntary.
    /// </summary>
    private static bool IsVoluntary(ZxException e) =>
        e.GetBaseSocketException(out SocketException? se) && IsVoluntarySocketException((int)se!.SocketErrorCode);

    /// <summary>The failure policy, called by a socket after it closed itself.</summary>
    public void HandleZxException(ZxException e)
    {
        // The re-login text comes from the server; the other messages are the client's own.
        string why = e.triggerType == ZxException.TriggerType.ExitWithConfirm ? "" : ": " + FirstLine(e.Message);
        EngineLog.LogWarning($"[{SocketName}] connection failed ({e.triggerType}){why}");
        _loginWaitSince = null;
        // A connect the game asked for has not been answered yet (its login is still awaited):
        // whatever broke, that connect failed and its caller hears it.
        if (_onConnectFailed is not null && e.triggerType != ZxException.TriggerType.ExitWithConfirm)
        {
            _reconnectCount = MaxReconnectCount;
            ExitReconnectProcess(FirstLine(e.Message));
            return;
        }
        switch (e.triggerType)
        {
            case ZxException.TriggerType.Receive:
            case ZxException.TriggerType.Send:
            case ZxException.TriggerType.HeartBeat:
                if (IsVoluntary(e)) Logout("connection reset");
                else StartReconnectProcess();
                break;
            case ZxException.TriggerType.Reconnect:
                StartReconnectProcess(FirstLine(e.Message));
                break;
            case ZxException.TriggerType.ExitWithConfirm:
                string text = string.IsNullOrEmpty(e.Message) ? NetTexts.Get("网络中断，重新登录。") : e.Message;
                // The dialog must take the tap: the lost connection's touch block and indicator go first.
                Reset("the server asked to log in again");
                var failedConnect = _onConnectFailed;
                ClearConnectCallbacks();
                NetDialogs.Current.Ok(text, () =>
                {
                    if (failedConnect is not null) failedConnect(FirstLine(e.Message));
                    else Logout("the server asked to log in again");
                });
                break;
            case ZxException.TriggerType.ExitImmediately:
                Logout("the server closed the connection");
                break;
            default:
                StartReconnectProcess();
                break;
        }
    }

    public void CreateIdleSockets()
    {
        _loginWaitSince = null;
        DefaultSocket = NewSocket();
        Reset("the connection was closed");
    }

    /// <summary>
    /// After a socket replacement or a lost connection: every waiting request fails (its caller
    /// hears it), the index starts over, the touch blocker and the loading indicator are cleared.
    /// </summary>
    public void Reset() => Reset("the connection was replaced");

    private void Reset(string reason)
    {
        BaseRpc.FailPending(DefaultSocket, reason);
        BaseRpc.Reset();
        _TouchBlockLayer.Instance?.Clear();
        _NetworkLoading.Instance?.Clear();
    }

    /// <summary>Leaves the game: nothing of the lost connection stays on screen or waits.</summary>
    private void Logout(string reason)
    {
        _loginWaitSince = null;
        Reset(reason);
        _logout?.Invoke();
    }

    private void StartLoginWait(bool afterReconnect)
    {
        _loginWaitSince = Time.UnscaledTime;
        _loginWaitAfterReconnect = afterReconnect;
    }

    /// <summary>The server answered a login on <paramref name="socket"/>: the connection counts as made.</summary>
    internal void OnLoginAnswered(ZxSocket socket)
    {
        if (_loginWaitSince is null || socket != DefaultSocket) return;
        _loginWaitSince = null;
        ConfirmConnection(_loginWaitAfterReconnect);
    }

    private void ConfirmConnection(bool afterReconnect)
    {
        _connectedOnce = true;
        _onConnectFailed = null;
        if (!afterReconnect) return;
        EngineLog.Log($"[{SocketName}] reconnected");
        NetDialogs.Current.DestroyAlertsByName(SocketLoadingAlertName);
        _reconnectCount = 0;
    }

    private void CheckLoginWait()
    {
        if (_loginWaitSince is not { } since || Time.UnscaledTime - since <= LoginAnswerTimeout) return;
        _loginWaitSince = null;
        var e = new ZxException(ZxException.TriggerType.GiveUpConnect, "login answer time out");
        EngineLog.LogWarning($"[{SocketName}] connection failed (GiveUpConnect): {e.Message}");
        // Closes the socket without a report: its own connect callbacks were used up by the connect.
        DefaultSocket.HandleZxException(e);
        if (_loginWaitAfterReconnect) OnReconnectFailed(e);
        else OnDefaultConnectFailed(e);
    }

    private void CheckRequestTimeout()
    {
        float now = Time.UnscaledTime;
        if (now < _nextRequestCheck) return;
        _nextRequestCheck = now + RequestCheckInterval;
        if (_reconnectSocket is not null || BaseRpc.OldestPendingSentAt() is not { } sent || now - sent <= BaseRpc.RequestTimeout) return;
        var e = new ZxException(ZxException.TriggerType.Reconnect, $"no answer to {BaseRpc.OldestPendingFunc()} in {BaseRpc.RequestTimeout:0} s");
        if (DefaultSocket.CurStatus is ZxSocket.Status.Connected or ZxSocket.Status.Connecting or ZxSocket.Status.Idle)
            DefaultSocket.HandleZxException(e);
        else
            BaseRpc.FailPending(DefaultSocket, e.Message);
    }

    private ZxSocket NewSocket() => new(SocketName, new HeartBeat(), HandleZxException);

    private void StartReconnectProcess(string reason = "the connection was lost")
    {
        // The lost connection's requests never get their answers: their callers hear it now.
        Reset(reason);
        NetDialogs.Current.Loading(NetTexts.Get("网络连接中..."), SocketLoadingAlertName);
        ReconnectSocket();
    }

    private void ReconnectSocket()
    {
        if (_reconnectSocket is not null) return;
        if (DefaultSocket is null || string.IsNullOrEmpty(DefaultSocket.Host))
        {
            ExitReconnectProcess("default socket has never connected");
            return;
        }
        // Attempts whose login never answered count: a server that accepts and then stays silent is not tried for ever.
        if (_reconnectCount >= MaxReconnectCount)
        {
            ExitReconnectProcess("no answer after " + MaxReconnectCount + " reconnection attempts");
            return;
        }
        _reconnectCount++;
        _reconnectSocket = NewSocket();
        _reconnectSocket.Connect(DefaultSocket.Host, DefaultSocket.Port, OnReconnected, OnReconnectFailed);
    }

    /// <summary>
    /// With ordinary failures the first attempt fails at count 1 and a second starts; that one
    /// fails at count 2 and ends the process. GiveUpConnect, a reset or a refusal ends it after the
    /// first.
    /// </summary>
    private void OnReconnectFailed(ZxException e)
    {
        if (e.triggerType != ZxException.TriggerType.GiveUpConnect && _reconnectCount <= 1)
        {
            if (!IsVoluntary(e))
            {
                // Without this the guard in ReconnectSocket would return and no second attempt
                // would start.
                _reconnectSocket = null;
                ReconnectSocket();
                return;
            }
            _reconnectCount = MaxReconnectCount;
        }
        ExitReconnectProcess(e.Message);
    }

    private void OnReconnected()
    {
        var old = DefaultSocket;
        DefaultSocket = _reconnectSocket!;
        _reconnectSocket = null;
        old.Close();
        // What was queued on the old socket (failed requests' callers among it) still runs.
        old.RunQueuedActions();
        Reset("the connection was replaced");
        var connected = _onConnected;
        _onConnected = null;
        connected?.Invoke();
        _afterReconnected?.Invoke();
        // The reconnection is done when its login answers; a game that sends no login is done now.
        if (MessageHandler.OnLogin is not null) StartLoginWait(afterReconnect: true);
        else ConfirmConnection(afterReconnect: true);
    }

    private void ExitReconnectProcess(string msg)
    {
        NetDialogs.Current.DestroyAlertsByName(SocketLoadingAlertName);
        _reconnectCount = 0;
        _reconnectSocket?.Close();
        _reconnectSocket = null;
        _loginWaitSince = null;
        // Requests of the lost connection never get their answers: their touch block and loading indicator go with them.
        Reset(msg);
        // A connect the game asked for gets its answer, whatever connection came before it.
        var failed = _onConnectFailed;
        ClearConnectCallbacks();
        if (failed is not null)
        {
            failed(msg);
            return;
        }
        if (_connectedOnce) _logout?.Invoke();
    }

    private void OnDefaultConnected()
    {
        var connected = _onConnected;
        _onConnected = null;
        connected?.Invoke();
        // The failure callback stays until the login answers (a game that sends no login is connected now).
        if (MessageHandler.OnLogin is not null) StartLoginWait(afterReconnect: false);
        else ConfirmConnection(afterReconnect: false);
    }

    /// <summary>
    /// A refusal (10061) ends at once; a timeout (10060) gets up to two more attempts on the second
    /// socket, so three connects in total.
    /// </summary>
    private void OnDefaultConnectFailed(ZxException e)
    {
        if (e.triggerType == ZxException.TriggerType.GiveUpConnect || IsVoluntary(e))
        {
            _reconnectCount = MaxReconnectCount;
            ExitReconnectProcess(e.Message);
            return;
        }
        StartReconnectProcess();
    }

    private static string FirstLine(string text)
    {
        int n = text.IndexOf('\n');
        return n < 0 ? text : text[..n];
    }
}
