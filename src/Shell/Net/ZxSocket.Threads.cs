/*
 * Carries a connection from name resolution to its last received byte on two background threads.
 * ConnectThread opens the socket, and OnConnected queues the success callback and starts
 * ReceiveThread, which loops over DoReceive. Message handlers run on the receive thread, while
 * connection results and failures are queued for the main thread. Each thread holds the generation
 * number it was started with and stops once that number is out of date. The receive buffers and
 * message pool belong to the socket object and are reused by successive connections.
 */
using System.Net;
using System.Net.Sockets;

namespace Shell.Net;

public sealed partial class ZxSocket
{
    private void ConnectThread(string host, int port, int generation)
    {
        try
        {
            IPAddress[] addresses;
            try { addresses = ResolveHost(host); }
            catch (Exception e) { throw new ZxException(ZxException.TriggerType.Connect, e.Message); }
            foreach (var address in addresses)
            {
                var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
                {
                    Blocking = true,
                    NoDelay = true,
                    SendBufferSize = NetworkConfig.SEND_BUF_SIZE,
                    ReceiveBufferSize = NetworkConfig.RECV_BUF_SIZE,
                    SendTimeout = 0,
                    ReceiveTimeout = 0,
                };
                if (!StillCurrent(generation)) { socket.Dispose(); return; }
                // Stored before connecting so that Close can reach the socket and break off a
                // pending connect. Close raises the generation before it takes the socket, so
                // either Close finds this one or the check below sees the change.
                Volatile.Write(ref _socket, socket);
                // A close between the check and the store must not leave this socket behind.
                if (!StillCurrent(generation)) { Forget(socket); return; }
                try
                {
                    socket.Connect(new IPEndPoint(address, port));
                }
                catch (Exception e)
                {
                    // A close during the connect is no failure to report.
                    if (!StillCurrent(generation) || Volatile.Read(ref _socket) != socket) return;
                    // Clears the field only if it still holds this socket; one stored by a newer
                    // connect stays.
                    Interlocked.CompareExchange(ref _socket, null, socket);
                    socket.Dispose();
                    string message = e is SocketException se ? GetSocketErrorMsg(se) : e.Message;
                    throw new ZxException(ZxException.TriggerType.Connect, message, e);
                }
                if (!StillCurrent(generation)) { Forget(socket); return; }
                OnConnected(socket, generation);
                return;
            }
        }
        catch (Exception e)
        {
            var zx = e.RaiseToZxException(ZxException.TriggerType.Connect, "");
            // Checked again when the action runs, since a Close may come between queueing and
            // Update.
            RunInMainThread(() => { if (StillCurrent(generation)) HandleZxException(zx); });
        }
    }

    private void Forget(Socket socket)
    {
        Interlocked.CompareExchange(ref _socket, null, socket);
        socket.Dispose();
    }

    private void OnConnected(Socket socket, int generation)
    {
        // The status turns Connected only when the main thread drains this action, so the receive
        // thread may already be handling messages by then.
        RunInMainThread(() =>
        {
            if (!StillCurrent(generation)) return;
            _status = Status.Connected;
            var connected = _onConnected;
            ClearConnectCallbacks();
            connected?.Invoke();
        });
        // Set before the thread starts, so a Close in between already waits for it.
        _recvThreadRunning = true;
        var thread = new Thread(() => ReceiveThread(socket, generation)) { IsBackground = true, Name = Name + " receive" };
        thread.Start();
    }

    /// <summary>
    /// A connect started at generation 2 is outdated once Close makes it 3. The flag alone would
    /// not do, because the next Connect resets it while an old thread may still be running.
    /// </summary>
    private bool StillCurrent(int generation) => !_forceExit && Volatile.Read(ref _generation) == generation;

    /// <summary>The frame reader's closing check for the connection of <paramref name="generation"/>.</summary>
    internal readonly struct ConnectionWatch(ZxSocket socket, int generation) : FrameCodec.IReadStop
    {
        public bool ShouldStop() => !socket.StillCurrent(generation);
    }

    /// <summary>A closing check for the connection of now (receive threads, benchmarks).</summary>
    internal ConnectionWatch WatchConnection() => new(this, Volatile.Read(ref _generation));

    private void ReceiveThread(Socket socket, int generation)
    {
        _recvThreadRunning = true;
        _recvBuff.Clear();
        _uncompressBuff.Clear();
        var closing = new ConnectionWatch(this, generation);
        try
        {
            while (StillCurrent(generation) && socket.Connected)
            {
                bool go = DoReceive(socket, generation, closing);
                Volatile.Write(ref _idleTime, 0f);
                if (!go) break;
            }
        }
        catch (Exception e)
        {
            if (StillCurrent(generation))
            {
                // A ZxException keeps its own trigger, such as ExitImmediately from DoReceive;
                // other errors become Receive.
                var zx = e is SocketException se
                    ? new ZxException(ZxException.TriggerType.Receive, GetSocketErrorMsg(se), se)
                    : e.RaiseToZxException(ZxException.TriggerType.Receive, "");
                RunInMainThread(() => { if (generation == Volatile.Read(ref _generation)) HandleZxException(zx); });
            }
        }
        finally
        {
            _recvThreadRunning = false;
        }
    }

    /// <summary>One blocking receive and the frames it completes; false means "stop".</summary>
    private bool DoReceive(Socket socket, int generation, ConnectionWatch closing)
    {
        // With no free space the receive would ask for 0 bytes and could return 0, which is taken
        // below as the server closing.
        if (_recvBuff.IsFull()) _recvBuff.AutoExpand(true);
        int ret;
        WatchBeforeBlocking(socket, generation);
        try
        {
            ret = socket.Receive(_recvBuff.GetBuf(), _recvBuff.GetLen(), _recvBuff.GetFreeSize(), SocketFlags.None);
        }
        catch (Exception) when (!StillCurrent(generation))
        {
            return false;
        }
        // Our own Close shuts the socket down, which can also end the receive with 0; this check
        // keeps that from being reported as a server close.
        if (!StillCurrent(generation)) return false;
        if (ret == 0) throw new ZxException(ZxException.TriggerType.ExitImmediately);
        if (ret < 0) throw new ZxException(ZxException.TriggerType.Receive, "ret < 0");
        // New bytes go behind an unfinished frame: 100 held plus 50 received gives a length of
        // 150.
        _recvBuff.SetLen(_recvBuff.GetLen() + ret);
        NoteTraffic();
        try
        {
            if (!FrameCodec.ExtractFrames(_recvBuff, _uncompressBuff, _messagePool, closing))
                return false;
            if ((_messagePool.InUse > 0 || _messageQueue.Count > 0) && StillCurrent(generation)) SendMessageToMainThread();
        }
        finally
        {
            _messageQueue.Clear();
            // The dispatch is over: the lent messages and the texts they point at are reused.
            _messagePool.ReturnAll();
        }
        _recvBuff.Shrink();
        return true;
    }

    /// <summary>Appends a message for the next dispatch, after the frames of the current receive (receive thread).</summary>
    public void PushMessage(NetMessage msg) => _messageQueue.Add(msg);

    /// <summary>
    /// Hands the messages of the current receive, then those pushed, in order, to the dispatcher,
    /// then empties the list (receive thread). The received ones stay lent until the receive ends.
    /// </summary>
    public void SendMessageToMainThread()
    {
        // Runs on the calling thread. A message that a handler pushes during this loop is still
        // delivered by the next one.
        for (int i = 0; i < _messagePool.InUse; i++) MessageHandler.OnMessageReceived(this, _messagePool[i]);
        foreach (var msg in _messageQueue) MessageHandler.OnMessageReceived(this, msg);
        _messageQueue.Clear();
    }
}
