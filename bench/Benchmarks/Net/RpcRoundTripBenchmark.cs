using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Net;

namespace Benchmarks.Net;

/// <summary>
/// Sequential request/answer round trips over loopback: the shell's RPC ("echo") against the
/// development game server running in a process of its own, and a bare TCP ping-pong of the
/// same frame sizes against a plain echo thread. A round trip ends when the answer's callback has
/// run. Allocations are the client's (the game server lives in the other process; the ping-pong
/// thread allocates nothing).
/// </summary>
[MemoryDiagnoser]
public partial class RpcRoundTripBenchmark
{
    private const int Trips = 100;
    private const string Params = "[\"ping\"]";
    private const string Answer = "[1,\"ping\"]";

    private Process? _server;
    private HeadlessHost _host = null!;
    private ZxSocket _socket = null!;
    private int _answers;
    private Action<ZxSocket, string?> _callback = null!;

    private Socket _rawClient = null!;
    private Socket _handoffClient = null!;
    private int _handoffAnswers;
    private Socket _watchingClient = null!;
    private int _watchingAnswers;
    private byte[] _rawRequest = null!;
    private byte[] _rawAnswer = null!;

    private TcpListener _pingListener = null!;
    private Socket _pingClient = null!;
    private byte[] _request = null!;
    private byte[] _reply = null!;

    [GeneratedRegex(@"game 127\.0\.0\.1:(\d+)")]
    private static partial Regex GamePortLine();

    [GlobalSetup]
    public void Setup()
    {
        int port = StartServerProcess();
        _host = HeadlessHost.CreateTemp();
        var main = new GameObject("Main");
        var manager = main.AddComponent<_ZxSocketManager>();
        BaseRpc.Init();
        bool connected = false;
        manager.ConnectSocket("127.0.0.1", port, () => connected = true, e => throw new InvalidOperationException(e));
        var clock = Stopwatch.StartNew();
        while (!connected && clock.Elapsed.TotalSeconds < 10) { _host.Step(0.01f); Thread.Sleep(1); }
        if (!connected) throw new InvalidOperationException("no connection to the dev game server");
        _socket = manager.DefaultSocket;
        _callback = (_, _) => Interlocked.Increment(ref _answers);

        // The same request frame written by hand, for the server's share of a round trip.
        var frame = new ByteArray(64);
        frame.WriteInt(12 + "echo".Length + Params.Length);
        frame.WriteInt(1);
        frame.WriteInt(Opcode.Send.GAME);
        frame.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes("echo"));
        frame.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes(Params));
        Codec.Encrypt(frame.GetBuf(), 4, frame.GetLen() - 4);
        frame.WriteLen(frame.GetLen() - 4 + FrameCodec.EncipheredFlag);
        _rawRequest = frame.GetBytesByLength(frame.GetLen());
        _rawAnswer = new byte[4 + 8 + 4 + Answer.Length];
        _rawClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _rawClient.Connect(new IPEndPoint(IPAddress.Loopback, port));
        _handoffClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _handoffClient.Connect(new IPEndPoint(IPAddress.Loopback, port));
        new Thread(HandoffReceiver) { IsBackground = true }.Start();
        _watchingClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _watchingClient.Connect(new IPEndPoint(IPAddress.Loopback, port));
        new Thread(WatchingReceiver) { IsBackground = true }.Start();

        _request = new byte[4 + 12 + "echo".Length + Params.Length];
        _reply = new byte[4 + 8 + 4 + Answer.Length];
        _pingListener = new TcpListener(IPAddress.Loopback, 0);
        _pingListener.Start();
        new Thread(PingPongServer) { IsBackground = true }.Start();
        _pingClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _pingClient.Connect((IPEndPoint)_pingListener.LocalEndpoint);
    }

    private int StartServerProcess()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--http-port", "0", "--game-port", "0" }) info.ArgumentList.Add(a);
        _server = Process.Start(info) ?? throw new InvalidOperationException("the dev server did not start");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            var line = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the dev server stopped");
            var m = GamePortLine().Match(line);
            if (m.Success) return int.Parse(m.Groups[1].Value);
        }
        throw new InvalidOperationException("the dev server did not say its port");
    }

    private void PingPongServer()
    {
        using var peer = _pingListener.AcceptSocket();
        peer.NoDelay = true;
        var inbox = new byte[_request.Length];
        var outbox = new byte[_reply.Length];
        while (true)
        {
            if (!ReadAll(peer, inbox)) return;
            peer.Send(outbox);
        }
    }

    // Reads answers on a thread of its own, as the socket's receive thread does.
    private void HandoffReceiver()
    {
        var answer = new byte[_rawAnswer.Length];
        try
        {
            while (ReadAll(_handoffClient, answer)) Interlocked.Increment(ref _handoffAnswers);
        }
        catch (SocketException) { /* closed at cleanup */ }
        catch (ObjectDisposedException) { /* closed at cleanup */ }
    }

    // The same, watching the socket for a while after each answer before it blocks (as the socket's receive thread does).
    private void WatchingReceiver()
    {
        var answer = new byte[_rawAnswer.Length];
        long window = Stopwatch.Frequency * ZxSocket.SpinMicroseconds / 1_000_000;
        try
        {
            while (true)
            {
                long since = Stopwatch.GetTimestamp();
                while (_watchingClient.Available == 0 && Stopwatch.GetTimestamp() - since < window) Thread.SpinWait(8);
                if (!ReadAll(_watchingClient, answer)) return;
                Interlocked.Increment(ref _watchingAnswers);
            }
        }
        catch (SocketException) { /* closed at cleanup */ }
        catch (ObjectDisposedException) { /* closed at cleanup */ }
    }

    private static bool ReadAll(Socket s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pingClient.Dispose();
        _rawClient.Dispose();
        _handoffClient.Dispose();
        _watchingClient.Dispose();
        _pingListener.Stop();
        _socket.Close();
        _host.Dispose();
        if (_server is { HasExited: false }) _server.Kill();
        _server?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Trips)]
    public void BareTcpPingPong()
    {
        for (int i = 0; i < Trips; i++)
        {
            _pingClient.Send(_request);
            ReadAll(_pingClient, _reply);
        }
    }

    /// <summary>Prebuilt frames to the dev game server without the client shell: the server's share.</summary>
    [Benchmark(OperationsPerInvoke = Trips)]
    public void RawFramesToDevServer()
    {
        for (int i = 0; i < Trips; i++)
        {
            _rawClient.Send(_rawRequest);
            ReadAll(_rawClient, _rawAnswer);
        }
    }

    /// <summary>The same frames with the answers read on another thread: the hand-off every socket-thread design pays.</summary>
    [Benchmark(OperationsPerInvoke = Trips)]
    public void RawFramesWithReceiveThread()
    {
        for (int i = 0; i < Trips; i++)
        {
            int expected = _handoffAnswers + 1;
            _handoffClient.Send(_rawRequest);
            while (Volatile.Read(ref _handoffAnswers) < expected) Thread.SpinWait(20);
        }
    }

    /// <summary>The hand-off again, the receiving thread watching the socket before it blocks: what the watch saves.</summary>
    [Benchmark(OperationsPerInvoke = Trips)]
    public void RawFramesWithWatchingReceiveThread()
    {
        for (int i = 0; i < Trips; i++)
        {
            int expected = _watchingAnswers + 1;
            _watchingClient.Send(_rawRequest);
            while (Volatile.Read(ref _watchingAnswers) < expected) Thread.SpinWait(20);
        }
    }

    [Benchmark(OperationsPerInvoke = Trips)]
    public void RpcEcho()
    {
        for (int i = 0; i < Trips; i++)
        {
            int expected = _answers + 1;
            BaseRpc.Send("echo", Params, _callback, false, false);
            // The answer's callback runs on the receive thread; the main thread of a game never
            // blocks on it, so it is watched here without a wake-up of its own.
            while (Volatile.Read(ref _answers) < expected) Thread.SpinWait(20);
            // The main-thread part of the answer (touch blocker and indicator bookkeeping).
            _socket.Update();
        }
    }
}
