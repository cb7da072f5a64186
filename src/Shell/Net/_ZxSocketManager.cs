using System.Net.Sockets;
using Shell.Net.Widgets;

namespace Shell.Net;

/// <summary>
/// Owns the game connection: the default socket of all requests and, during a reconnection, a
/// second socket to the same server. Decides for every failure whether to reconnect (up to two
/// attempts), to log out at once, or to ask the user to log in again. Main thread only.
/// </summary>
public sealed class _ZxSocketManager : Behaviour
{
    public const int MaxReconnectCount = 2;
    public const string SocketLoadingAlertName = "ReconnectLoading";
    public const string SocketName = "socket_0";

    public static _ZxSocketManager? Instance { get; private set; }

    // Each host starts without one: a manager of a host that was shut down is not this host's.
    static _ZxSocketManager() => EngineRuntime.OnReset(() => Instance = null);

    private ZxSocket? _reconnectSocket;
    private Action? _logout;
    private Action? _afterReconnected;
    private Action? _onConnected;
    private Action<string>? _onConnectFailed;
    private bool _connectedOnce;
    private int _reconnectCount;

    public ZxSocket DefaultSocket { get; private set; } = null!;

    /// <summary>Attempts made in the reconnection under way.</summary>
    public int ReconnectCount => _reconnectCount;

    public bool IsReconnecting => _reconnectSocket is not null;

    protected override void Awake()
    {
        Instance = this;
        CreateIdleSockets();
    }

    protected override void Update()
    {
        DefaultSocket.Update();
        _reconnectSocket?.Update();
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

    private static bool IsVoluntary(ZxException e) =>
        e.GetBaseSocketException(out SocketException? se) && IsVoluntarySocketException((int)se!.SocketErrorCode);

    /// <summary>The failure policy, called by a socket after it closed itself.</summary>
    public void HandleZxException(ZxException e)
    {
        // The re-login text comes from the server; the other messages are the client's own.
        string why = e.triggerType == ZxException.TriggerType.ExitWithConfirm ? "" : ": " + FirstLine(e.Message);
        EngineLog.LogWarning($"[{SocketName}] connection failed ({e.triggerType}){why}");
        switch (e.triggerType)
        {
            case ZxException.TriggerType.Receive:
            case ZxException.TriggerType.Send:
            case ZxException.TriggerType.HeartBeat:
                if (IsVoluntary(e)) _logout?.Invoke();
                else StartReconnectProcess();
                break;
            case ZxException.TriggerType.Reconnect:
                StartReconnectProcess();
                break;
            case ZxException.TriggerType.ExitWithConfirm:
                string text = string.IsNullOrEmpty(e.Message) ? NetTexts.Get("网络中断，重新登录。") : e.Message;
                NetDialogs.Current.Ok(text, () => _logout?.Invoke());
                break;
            case ZxException.TriggerType.ExitImmediately:
                _logout?.Invoke();
                break;
            default:
                StartReconnectProcess();
                break;
        }
    }

    public void CreateIdleSockets()
    {
        DefaultSocket = NewSocket();
        Reset();
    }

    public void Reset()
    {
        BaseRpc.Reset();
        _TouchBlockLayer.Instance?.Clear();
        _NetworkLoading.Instance?.Clear();
    }

    private ZxSocket NewSocket() => new(SocketName, new HeartBeat(), HandleZxException);

    private void StartReconnectProcess()
    {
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
        _reconnectCount++;
        _reconnectSocket = NewSocket();
        _reconnectSocket.Connect(DefaultSocket.Host, DefaultSocket.Port, OnReconnected, OnReconnectFailed);
    }

    private void OnReconnectFailed(ZxException e)
    {
        if (e.triggerType != ZxException.TriggerType.GiveUpConnect && _reconnectCount <= 1)
        {
            if (!IsVoluntary(e))
            {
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
        NetDialogs.Current.DestroyAlertsByName(SocketLoadingAlertName);
        _reconnectCount = 0;
        var old = DefaultSocket;
        DefaultSocket = _reconnectSocket!;
        _reconnectSocket = null;
        old.Close();
        Reset();
        _connectedOnce = true;
        var connected = _onConnected;
        ClearConnectCallbacks();
        connected?.Invoke();
        _afterReconnected?.Invoke();
    }

    private void ExitReconnectProcess(string msg)
    {
        NetDialogs.Current.DestroyAlertsByName(SocketLoadingAlertName);
        _reconnectCount = 0;
        _reconnectSocket = null;
        // Requests of the lost connection never get their answers: their touch block and loading indicator go with them.
        Reset();
        if (_connectedOnce)
        {
            _logout?.Invoke();
            return;
        }
        var failed = _onConnectFailed;
        ClearConnectCallbacks();
        failed?.Invoke(msg);
    }

    private void OnDefaultConnected()
    {
        _connectedOnce = true;
        var connected = _onConnected;
        ClearConnectCallbacks();
        connected?.Invoke();
    }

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
