using System.Net;
using System.Net.Sockets;

namespace Shell.Net;

/// <summary>
/// One TCP connection to the game server. A connect thread per <see cref="Connect"/> and a receive
/// thread per connection; what must touch game state is queued with <see cref="RunInMainThread"/>
/// and run by <see cref="Update"/> on the main thread. Every failure becomes a
/// <see cref="ZxException"/>; only the first failure of a connection is reported, once.
/// </summary>
public sealed partial class ZxSocket
{
    public enum Status
    {
        Idle = 0,
        Connecting = 1,
        Connected = 2,
        Exception = 3,
        Aborted = 4,
    }

    /// <summary>The largest body length accepted (10 MiB).</summary>
    public const int MaxMsgSize = 10485760;

    public const float ConnectTimeOut = 10.0f;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Func<string, IPAddress[]> ResolveHost = Dns.GetHostAddresses;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Resolves a host name to its addresses; tests replace it to shape the address list.</summary>
    internal static Func<string, IPAddress[]> ResolveHost { get => S.ResolveHost; set => S.ResolveHost = value; }

    private readonly List<Action?> _actions = new(8);
    private readonly object _lock = new();
    private Socket? _socket;
    private volatile bool _forceExit;
    private Action? _onConnected;
    private Action<ZxException>? _onConnectFailed;
    private readonly ByteArray _recvBuff = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly ByteArray _uncompressBuff = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly List<NetMessage> _messageQueue = new(NetworkConfig.MAX_MESSAGE_IN_QUEUE);
    private readonly NetMessagePool _messagePool = new();
    private volatile bool _recvThreadRunning;
    private float _idleTime;
    private readonly HeartBeat? _heartBeat;
    private float _connectStartTime;
    private Status _status = Status.Idle;
    private Action<ZxException>? _exceptionHandler;
    // Counts connects and closes: threads of an older connection never report into a newer one.
    private int _generation;

    public ZxSocket(string name, HeartBeat? heartBeat, Action<ZxException>? exceptionHandler)
    {
        Name = name;
        HeartBeatAnswered = OnHeartBeat;
        HeartBeatPushed = OnHeartBeatPush;
        _heartBeat = heartBeat;
        if (exceptionHandler is not null) AddExceptionHandler(exceptionHandler);
    }

    public ByteArray SendBuf { get; } = new(NetworkConfig.SEND_BUF_SIZE);
    public string Host { get; private set; } = "";
    public int Port { get; private set; }
    public string Name { get; }
    public Status CurStatus => _status;
    public HeartBeat? HeartBeat => _heartBeat;

    /// <summary><see cref="OnHeartBeat"/> as one delegate, queued for every heartbeat answer.</summary>
    internal Action HeartBeatAnswered { get; }

    /// <summary><see cref="OnHeartBeatPush"/> as one delegate, queued for every heartbeat push.</summary>
    internal Action HeartBeatPushed { get; }

    /// <summary>Current size of the receive buffer (it grows by doubling for long frames).</summary>
    internal int ReceiveBufferSize => _recvBuff.GetSize();

    /// <summary>Seconds since the last send or receive.</summary>
    internal float IdleTime => Volatile.Read(ref _idleTime);

    public override string ToString() => Name;

    public void AddExceptionHandler(Action<ZxException> handler)
    {
        Action<ZxException>? seen, next;
        do { seen = Volatile.Read(ref _exceptionHandler); next = seen + handler; }
        while (Interlocked.CompareExchange(ref _exceptionHandler, next, seen) != seen);
    }

    public void RemoveExceptionHandler(Action<ZxException> handler)
    {
        Action<ZxException>? seen, next;
        do { seen = Volatile.Read(ref _exceptionHandler); next = seen - handler; }
        while (Interlocked.CompareExchange(ref _exceptionHandler, next, seen) != seen);
    }

    /// <summary>Starts connecting; the result comes to one of the two callbacks on the main thread.</summary>
    public void Connect(string host, int port, Action? onConnected, Action<ZxException>? onConnectFailed)
    {
        Host = host;
        Port = port;
        Close();
        _onConnected = onConnected;
        _onConnectFailed = onConnectFailed;
        _forceExit = false;
        _connectStartTime = Time.UnscaledTime;
        _status = Status.Connecting;
        int generation = Interlocked.Increment(ref _generation);
        var thread = new Thread(() => ConnectThread(host, port, generation)) { IsBackground = true, Name = Name + " connect" };
        thread.Start();
    }

    /// <summary>Closes the connection and waits up to a second for its receive thread to end.</summary>
    public void Close()
    {
        _forceExit = true;
        Interlocked.Increment(ref _generation);
        var socket = Interlocked.Exchange(ref _socket, null);
        if (socket is null) return;
        try { if (socket.Connected) socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* closing anyway */ }
        try { socket.Close(); } catch (Exception) { /* closing anyway */ }
        Volatile.Write(ref _idleTime, 0f);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (_recvThreadRunning && waited.Elapsed.TotalSeconds < 1.0) Thread.Sleep(1);
    }

    /// <summary>Enciphers the frame in <paramref name="data"/> when enabled and writes it.</summary>
    public void Send(ByteArray data)
    {
        if (NetworkConfig.EnableEncrypt)
        {
            int len = data.GetLen();
            Codec.Encrypt(data.GetBuf(), 4, len - 4);
            data.WriteLen(len - 4 + FrameCodec.EncipheredFlag);
        }
        DoSend(data);
    }

    /// <summary>Writes bytes [0, len) in one blocking send; nothing happens without a socket.</summary>
    public void DoSend(ByteArray data)
    {
        var socket = Volatile.Read(ref _socket);
        if (socket is null) return;
        int generation = Volatile.Read(ref _generation);
        try
        {
            NoteTraffic();
            socket.Send(data.GetBuf(), 0, data.GetLen(), SocketFlags.None);
            Volatile.Write(ref _idleTime, 0f);
        }
        catch (Exception e)
        {
            ReportSendFailure(e, generation);
        }
    }

    // Apart from DoSend so that the closure is built only when a send failed.
    private void ReportSendFailure(Exception e, int generation)
    {
        var zx = e is SocketException se
            ? new ZxException(ZxException.TriggerType.Send, GetSocketErrorMsg(se), se)
            : e.RaiseToZxException(ZxException.TriggerType.Send, "");
        RunInMainThread(() => { if (generation == Volatile.Read(ref _generation)) HandleZxException(zx); });
    }

    /// <summary>The per-frame step: queued actions, the idle heartbeat, the connect timeout, the heartbeat check.</summary>
    public void Update()
    {
        DrainMainThreadActions();
        if (IsConnected())
        {
            float idle = Volatile.Read(ref _idleTime) + Time.UnscaledDeltaTime;
            Volatile.Write(ref _idleTime, idle);
            if (idle > HeartBeat.IdleTimeToSendHeartBeat)
            {
                _heartBeat?.SendHeartBeat(this);
                Volatile.Write(ref _idleTime, 0f);
            }
        }
        if (_status == Status.Connecting && Time.UnscaledTime - _connectStartTime > ConnectTimeOut)
            HandleZxException(new ZxException(ZxException.TriggerType.GiveUpConnect, "connect time out"));
        if (_heartBeat is not null)
        {
            try { _heartBeat.Update(this); }
            catch (Exception e) { HandleZxException(e.RaiseToZxException(ZxException.TriggerType.HeartBeat, "")); }
        }
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void RunInMainThread(Action action)
    {
        lock (_lock) _actions.Add(action);
    }

    /// <summary>Runs what is queued now, as <see cref="Update"/> does first (for a socket that is being replaced).</summary>
    internal void RunQueuedActions() => DrainMainThreadActions();

    private void DrainMainThreadActions()
    {
        if (_actions.Count == 0) return;
        Exception? first = null;
        lock (_lock)
        {
            int n = _actions.Count;
            for (int i = 0; i < n; i++)
            {
                try
                {
                    var action = _actions[i] ?? throw new InvalidOperationException("Can't find mainThreadAction: " + i);
                    action();
                }
                catch (Exception e)
                {
                    first ??= e;
                }
            }
            _actions.RemoveRange(0, n);
        }
        if (first is not null)
        {
            NetDialogs.Current.ShowException(first);
            EngineLog.LogException(first);
        }
    }

    /// <summary>The failure state machine: the first failure of a connection closes it and is reported once.</summary>
    public void HandleZxException(ZxException e)
    {
        if (_status is Status.Exception or Status.Aborted) return;
        _status = Status.Exception;
        switch (e.triggerType)
        {
            case ZxException.TriggerType.Default:
                _status = Status.Connected;
                return;
            case ZxException.TriggerType.Connect:
            case ZxException.TriggerType.GiveUpConnect:
                Close();
                _status = Status.Aborted;
                OnConnectFailed(e);
                return;
            default:
                Close();
                _status = Status.Aborted;
                Volatile.Read(ref _exceptionHandler)?.Invoke(e);
                return;
        }
    }

    /// <summary>Calls and forgets the connect callbacks.</summary>
    public void OnConnectFailed(ZxException e)
    {
        var failed = _onConnectFailed;
        ClearConnectCallbacks();
        failed?.Invoke(e);
    }

    public void ClearConnectCallbacks()
    {
        _onConnected = null;
        _onConnectFailed = null;
    }

    public bool IsConnected() => Volatile.Read(ref _socket) is { Connected: true };

    /// <summary>The application was paused or resumed: the heartbeat check starts over.</summary>
    public void OnApplicationPause(bool paused) => _heartBeat?.OnApplicationPause(paused);

    /// <summary>The server answered the heartbeat.</summary>
    public void OnHeartBeat() => _heartBeat?.RecvHeartBeat(this);

    /// <summary>The server pushed its heartbeat: send the reply.</summary>
    public void OnHeartBeatPush() => _heartBeat?.OnHearbeatPush(this);

    /// <summary>"[code-kind]message" of a socket error.</summary>
    public static string GetSocketErrorMsg(SocketException socketError) => ZxException.GetSocketErrorMsg(socketError);
}
