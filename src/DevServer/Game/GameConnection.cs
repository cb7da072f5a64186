/*
 * Runs the server's side of one client socket: Run reads frames in a loop on the connection's own
 * thread, and Handle picks the reply by opcode. Replies go through Answer, where the delay and the
 * one-shot faulty frames apply; pushes, which other threads may start, skip it. Both end in Write,
 * whose lock keeps frames whole and counts them for the close and reset switches. The end of the
 * read loop, a failed write and those switches all lead to Close, which also takes the connection
 * off the server's list.
 */
using System.Net.Sockets;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DevServer.Game;

/// <summary>One client connection of the game server, served by its own thread.</summary>
public sealed class GameConnection
{
    private readonly GameServer _server;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    // Reads go through a buffer: a frame's length word and body usually arrive in one receive.
    private readonly BufferedStream _input;
    private readonly object _writeLock = new();
    /// <summary>
    /// Changed only under _writeLock; pushes count as well as answers.
    /// </summary>
    private int _framesSent;
    private volatile bool _closed;

    internal GameConnection(GameServer server, Socket socket)
    {
        _server = server;
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: false);
        _input = new BufferedStream(_stream, 65536);
    }

    /// <summary>
    /// Null until a login succeeds; a later failed login leaves it unchanged.
    /// </summary>
    public Accounts.Account? Account { get; private set; }

    public bool IsClosed => _closed;

    internal void Run()
    {
        try
        {
            while (!_closed)
            {
                var frame = _server.Frames.Read(_input);
                if (frame is null) break;
                _server.Stats.CountFrame(frame.Opcode);
                // Frames are still read and counted while stalled, so the statistics keep rising
                // though nothing is answered.
                if (_server.Faults.Stall) continue;
                Handle(frame);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidDataException or ObjectDisposedException)
        {
            // Close sets _closed before it closes the socket, so a read broken off by our own
            // close is not logged as a drop.
            if (!_closed) _server.Log($"game connection dropped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Close(reset: false);
        }
    }

    private void Handle(ClientFrame frame)
    {
        switch (frame.Opcode)
        {
            case 1:
                if (!_server.Faults.DropHeartbeats) Answer(frame.Index, 1001, null);
                break;
            case 2:
                break;
            case 10:
                Login(frame);
                break;
            case 17:
                _server.PushAll(1021, frame.Params ?? "[]");
                break;
            case 100:
                // Maintenance stops only function calls; logins and heartbeats are still answered.
                if (_server.Faults.Maintenance)
                {
                    Answer(frame.Index, 1000, GameFunctions.Array(-3, "server stopped"));
                    break;
                }
                var (json, isError) = GameFunctions.Call(this, frame.Func ?? "", frame.Params, _server.Options.TimeZoneHours);
                Answer(frame.Index, isError ? 1000 : 1100, json);
                break;
            default:
                Answer(frame.Index, 1000, GameFunctions.Array(-1, "undefined opcode: " + frame.Opcode));
                break;
        }
    }

    /// <summary>Login: parameters [account, session secret]; answered with index -1.</summary>
    private void Login(ClientFrame frame)
    {
        string? name = null, secret = null;
        try
        {
            var args = JArray.Parse(frame.Params ?? "[]");
            name = args.Count > 0 ? (string?)args[0] : null;
            secret = args.Count > 1 ? (string?)args[1] : null;
        }
        catch (JsonException) { /* answered as a failed login below */ }
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(secret))
        {
            Answer(-1, 1100, GameFunctions.Array(-5, "login needs an account and its session"));
            return;
        }
        if (_server.Faults.LoginRefusal is { } refusal)
        {
            // The refusal is inserted as raw JSON, so a plain text must carry its own quotes:
            // "closed" with its quotes gives [-5,"closed"].
            Answer(-1, 1100, "[-5," + refusal + "]");
            return;
        }
        var account = _server.Accounts.Login(name, secret);
        if (account is null)
        {
            Answer(-1, 1100, GameFunctions.Array(-5, "wrong session for this account"));
            return;
        }
        // Must be set before OnLoggedIn, which finds older connections of the same account by
        // comparing this reference.
        Account = account;
        _server.OnLoggedIn(this);
        Answer(-1, 1100, GameFunctions.Array(1, account.Uid, Accounts.NewSessionToken()));
    }

    /// <summary>An answer to a request: delayed and replaced by a faulty frame when the switches say so.</summary>
    private void Answer(int index, int opcode, string? json)
    {
        int delay = _server.Faults.AnswerDelayMs;
        // Sleeps on the reading thread, so later requests of this client wait too; pushes from
        // other threads still go out.
        if (delay > 0) Thread.Sleep(delay);
        // The switch is shared by the whole server: the first answer on any connection takes it
        // and resets it.
        switch (_server.Faults.TakeNextFrame())
        {
            case FaultFrame.BadLength:
                var bad = new byte[8];
                // A length one above the limit, with the enciphered flag added; the other four
                // bytes stay zero.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bad, FrameIO.EncipheredFlag + FrameIO.MaxBodyLength + 1);
                Write(bad);
                return;
            case FaultFrame.WrongIndex:
                Write(_server.Frames.Build(0, opcode, json));
                return;
            case FaultFrame.Garbage:
                Write(_server.Frames.BuildRaw(System.Security.Cryptography.RandomNumberGenerator.GetBytes(40)));
                return;
            case FaultFrame.Truncated:
                var whole = _server.Frames.Build(index, opcode, json);
                Write(whole[..(whole.Length / 2)]);
                Close(reset: false);
                return;
        }
        Write(_server.Frames.Build(index, opcode, json));
    }

    /// <summary>A push or answer frame; a closed connection drops it.</summary>
    public void Push(int opcode, string? json) => Write(_server.Frames.Build(0, opcode, json));

    private void Write(byte[] frame)
    {
        // Answers and pushes can come from different threads; without the lock their bytes could
        // mix within a frame.
        lock (_writeLock)
        {
            if (_closed) return;
            try
            {
                _stream.Write(frame);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                Close(reset: false);
                return;
            }
            _framesSent++;
            var f = _server.Faults;
            // Checked after a frame is sent: 3 closes after the third frame, and 0 still lets the
            // first one out. Reset wins when both limits are reached.
            if (f.ResetAfterFrames >= 0 && _framesSent >= f.ResetAfterFrames) Close(reset: true);
            else if (f.CloseAfterFrames >= 0 && _framesSent >= f.CloseAfterFrames) Close(reset: false);
        }
    }

    /// <summary>Closes the connection: orderly, or abortive (the peer sees a reset).</summary>
    public void Close(bool reset)
    {
        if (_closed) return;
        _closed = true;
        try
        {
            // Lingering for zero seconds makes the Close below drop unsent data and send a reset.
            if (reset) _socket.LingerState = new LingerOption(true, 0);
            else _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { /* closing anyway */ }
        _socket.Close();
        _server.Forget(this);
    }
}
