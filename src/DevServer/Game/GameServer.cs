using System.Net;
using System.Net.Sockets;

namespace DevServer.Game;

/// <summary>Counters of what the game server received, for tests and the admin endpoint.</summary>
public sealed class GameStats
{
    private int _accepted, _heartbeats, _heartbeatReplies, _requests, _logins;

    public int Accepted => _accepted;
    public int Heartbeats => _heartbeats;
    public int HeartbeatReplies => _heartbeatReplies;
    public int Requests => _requests;
    public int Logins => _logins;

    internal void CountAccept() => Interlocked.Increment(ref _accepted);

    internal void CountFrame(int opcode)
    {
        switch (opcode)
        {
            case 1: Interlocked.Increment(ref _heartbeats); break;
            case 2: Interlocked.Increment(ref _heartbeatReplies); break;
            case 10: Interlocked.Increment(ref _logins); break;
            case 100: Interlocked.Increment(ref _requests); break;
        }
    }
}

/// <summary>
/// The game server: a TCP listener speaking the frame format both ways. Login, server time,
/// heartbeat answers, sample functions, pushes, and the fault switches of <see cref="Faults"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>Opcode of the notice push.</summary>
    public const int NoticePush = 2100;

    private readonly List<GameConnection> _connections = new();
    private TcpListener? _listener;
    private Thread? _acceptThread;
    private Thread? _watchThread;
    private volatile bool _stopped;
    private IPEndPoint? _bound;

    public GameServer(DevServerOptions options, Faults faults, Action<string>? log = null)
    {
        Options = options;
        Faults = faults;
        Frames = new FrameIO(options.CipherKey, options.CompressAbove);
        _log = log;
    }

    private readonly Action<string>? _log;

    public DevServerOptions Options { get; }
    public Faults Faults { get; }
    public FrameIO Frames { get; }
    public Accounts Accounts { get; } = new();
    public GameStats Stats { get; } = new();

    /// <summary>The port the server listens on (the bound one when the option was 0).</summary>
    public int Port => _bound?.Port ?? 0;

    public int ConnectionCount
    {
        get { lock (_connections) return _connections.Count; }
    }

    public void Start()
    {
        Listen(new IPEndPoint(IPAddress.Parse(Options.Host), Options.GamePort));
        _watchThread = new Thread(WatchRefuse) { IsBackground = true, Name = "game server refuse switch" };
        _watchThread.Start();
    }

    private void Listen(IPEndPoint at)
    {
        var listener = new TcpListener(at);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start(512);
        _bound = (IPEndPoint)listener.LocalEndpoint;
        _listener = listener;
        _acceptThread = new Thread(() => AcceptLoop(listener)) { IsBackground = true, Name = "game server accept" };
        _acceptThread.Start();
    }

    // Refusing means nobody listens: connects then fail with "connection refused".
    private void WatchRefuse()
    {
        while (!_stopped)
        {
            bool refuse = Faults.RefuseConnections;
            if (refuse && _listener is not null)
            {
                var l = _listener;
                _listener = null;
                l.Stop();
            }
            else if (!refuse && _listener is null && !_stopped)
            {
                try { Listen(_bound!); }
                catch (SocketException e) { Log("game server could not listen again: " + e.Message); }
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until the refuse switch took effect (tests).</summary>
    public void WaitForListenerState()
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until && (Faults.RefuseConnections ? _listener is not null : _listener is null)) Thread.Sleep(5);
    }

    private void AcceptLoop(TcpListener listener)
    {
        while (!_stopped)
        {
            Socket socket;
            try { socket = listener.AcceptSocket(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            socket.NoDelay = true;
            Stats.CountAccept();
            var connection = new GameConnection(this, socket);
            lock (_connections) _connections.Add(connection);
            new Thread(connection.Run) { IsBackground = true, Name = "game connection" }.Start();
        }
    }

    internal void Forget(GameConnection connection)
    {
        lock (_connections) _connections.Remove(connection);
    }

    /// <summary>A second login of the same account ends the older session with the account-conflict push.</summary>
    internal void OnLoggedIn(GameConnection connection)
    {
        foreach (var other in Snapshot())
            if (other != connection && other.Account == connection.Account)
                other.Push(2000, GameFunctions.Array(-7, "账号在其他设备登录"));
    }

    public GameConnection[] Snapshot()
    {
        lock (_connections) return _connections.ToArray();
    }

    public void PushAll(int opcode, string? json)
    {
        foreach (var c in Snapshot()) c.Push(opcode, json);
    }

    public void PushNotice(string text) => PushAll(NoticePush, GameFunctions.Array(1, text));

    /// <summary>The error push of maintenance (-3): shown as a dialog.</summary>
    public void PushMaintenance(string text) => PushAll(2000, GameFunctions.Array(-3, text));

    /// <summary>The error push of an account conflict (-7): the client must log in again.</summary>
    public void PushAccountConflict(string text) => PushAll(2000, GameFunctions.Array(-7, text));

    /// <summary>The server's own heartbeat (2001); the client answers with opcode 2.</summary>
    public void PushHeartbeat() => PushAll(2001, null);

    public void ResetAll()
    {
        foreach (var c in Snapshot()) c.Close(reset: true);
    }

    public void CloseAll()
    {
        foreach (var c in Snapshot()) c.Close(reset: false);
    }

    internal void Log(string line) => _log?.Invoke(line);

    public void Dispose()
    {
        _stopped = true;
        _listener?.Stop();
        CloseAll();
    }
}
