/*
 * Tests the client socket from connect to logout: framing, compression, the cipher, pushes,
 * failures and the main-thread queue. A test opens a connection, mostly through NetWorld or its
 * Manager, then moves time on with StepUntil, StepFor or the socket's own Update, and reads the
 * results from callbacks, dialogs and counters. Faults are set on the server before the step that
 * should meet them. The server is shared, so its Accepted counter is compared with a value read
 * earlier in the same test, not with a fixed number.
 */
using System.Net;
using System.Net.Sockets;

namespace Net.Tests;

/// <summary>
/// Classes of one xUnit collection run one after another and share its fixture. The tests depend on
/// that, because they set static hooks such as ZxSocket.ResolveHost and faults on the one server.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class SocketTests : IDisposable
{
    private readonly NetWorld _w;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own NetWorld
    /// while the server comes from the fixture.
    /// </summary>
    public SocketTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Connect_send_and_answer_through_the_dev_game_server()
    {
        _w.Connect();
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
        // An answer is a JSON array with 1 in front of the echoed arguments: "hello", 42 comes
        // back as [1,"hello",42].
        Assert.Equal("[1,\"hello\",42]", _w.Call("echo", Json.ToJsonString("hello", 42)));
        // An answered request must leave the pending list, or a later logout would fail it a
        // second time.
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.Equal(0, _w.Logouts);
    }

    [Fact]
    public void Long_answers_come_compressed_and_a_200000_byte_frame_grows_the_receive_buffer_by_doubling()
    {
        _w.Connect();
        string mid = new string('m', 5000);
        Assert.Equal($"[1,\"{mid}\"]", _w.Call("echo", Json.ToJsonString(mid)));

        // Random letters barely compress, so the frame stays far above the 65536-byte receive buffer.
        // 350000 letters pack into a frame of about 200000 bytes.
        string big = _w.Call("blob", Json.ToJsonString(350000, 7));
        // The expected text is rebuilt from the seed 7 sent in the request, with one Next(26) per
        // letter. It matches only as long as the server draws its letters in the same way.
        var rnd = new Random(7);
        var expected = new string(Enumerable.Range(0, 350000).Select(_ => (char)('a' + rnd.Next(26))).ToArray());
        Assert.Equal($"[1,\"{expected}\"]", big);
        // Doubling 65536 gives 131072, still too small for about 200000 bytes, and a second
        // doubling gives 262144, which fits.
        Assert.Equal(262144, _w.Socket.ReceiveBufferSize);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
    }

    [Fact]
    public void Pushes_reach_the_push_slot_on_the_main_thread_and_unknown_opcodes_a_dialog()
    {
        _w.Connect();
        var pushes = new List<(int, string?, int)>();
        int mainThread = Environment.CurrentManagedThreadId;
        // The thread id is taken inside the callback, so the comparison below proves where the
        // handler ran and not where the frame was received.
        MessageHandler.OnPush = (op, json) => pushes.Add((op, json, Environment.CurrentManagedThreadId));
        _w.Server.Game.PushNotice("Shields at 80%");
        _w.Server.Game.PushAll(2500, "[1]");
        _w.Server.Game.PushAll(3000, "[1]");
        // The wait covers the dialog as well as the pushes, because opcode 3000 never reaches
        // OnPush and would otherwise go unnoticed.
        _w.StepUntil(() => pushes.Count == 2 && _w.OpenDialogs("ok").Length == 1, "two pushes and a dialog");
        Assert.Equal(new (int, string?, int)[] { (2100, "[1,\"Shields at 80%\"]", mainThread), (2500, "[1]", mainThread) }, pushes);
        Assert.Equal("[socket_0] undefined opcode.recv: 3000", _w.OpenDialogs("ok")[0].Text);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_server_closing_or_resetting_after_some_frames_logs_out_without_reconnecting(bool reset)
    {
        _w.Connect();
        ZxException? failure = null;
        _w.Socket.AddExceptionHandler(e => failure = e);
        // The count starts after the connect. The first echo is still answered without a logout,
        // and the second one brings the fault on.
        if (reset) _w.Server.Faults.ResetAfterFrames = 2;
        else _w.Server.Faults.CloseAfterFrames = 2;
        _w.Call("echo");
        Assert.Equal(0, _w.Logouts);
        BaseRpc.Send("echo", null, null, false, false);
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.Equal(ZxSocket.Status.Aborted, _w.Socket.CurStatus);
        Assert.False(_w.Manager.IsReconnecting);
        Assert.Empty(_w.OpenDialogs("loading"));
        if (reset)
        {
            // A reset surfaces as a Receive failure that wraps a SocketException, while an orderly
            // close arrives as ExitImmediately. 10054 is SocketError.ConnectionReset, the number
            // .NET reports on every platform.
            Assert.Equal(ZxException.TriggerType.Receive, failure!.triggerType);
            Assert.True(failure.GetBaseSocketException(out var se));
            Assert.Equal(10054, (int)se!.SocketErrorCode);
        }
        else
        {
            Assert.Equal(ZxException.TriggerType.ExitImmediately, failure!.triggerType);
        }
    }

    [Fact]
    public void A_truncated_frame_waits_for_its_rest_and_the_closed_connection_logs_out()
    {
        _w.Connect();
        _w.Server.Faults.NextFrame = DevServer.FaultFrame.Truncated;
        string? answer = null;
        BaseRpc.Send("echo", Json.ToJsonString(new string('t', 200)), (_, json) => answer = json, false, false);
        // The answer never becomes complete, so the request can only end through the logout that
        // follows the closed connection.
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.StartsWith("[-100,", answer); // the caller hears that its request failed
        // An incomplete frame of this size must wait in the buffer as it is, without making it
        // grow.
        Assert.Equal(NetworkConfig.RECV_BUF_SIZE, _w.Socket.ReceiveBufferSize);
    }

    [Fact]
    public void A_client_with_another_cipher_key_is_dropped_by_the_server_and_logs_out()
    {
        // The key is changed before the connect. The TCP connection still succeeds, since the
        // mismatch only matters once a frame is sent.
        Shell.Base.ShellSettings.Set(NetworkConfig.CipherKeySetting, "Wrong12");
        _w.Connect();
        string? answer = null;
        BaseRpc.Send("echo", Json.ToJsonString("x"), (_, json) => answer = json, false, false);
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.StartsWith("[-100,", answer); // the caller hears that its request failed
    }

    [Fact]
    public void With_the_cipher_switched_off_frames_go_out_in_clear_and_are_still_understood()
    {
        // Switched off before the connect, so the request below is already sent in clear.
        NetworkConfig.EnableEncrypt = false;
        _w.Connect();
        Assert.Equal("[1,\"clear\"]", _w.Call("echo", Json.ToJsonString("clear")));
    }

    [Fact]
    public void A_connection_reset_logs_out_at_once()
    {
        _w.Connect();
        // Read after the connect, so an unchanged count at the end means that no reconnection
        // reached the server.
        int accepted = _w.Server.Game.Stats.Accepted;
        _w.Server.Game.ResetAll();
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        _w.StepFor(0.5f);
        Assert.Equal(accepted, _w.Server.Game.Stats.Accepted);
        // Entries is searched without asking for Open, so a loading dialog that had appeared and
        // closed again would fail the test too.
        Assert.DoesNotContain(_w.Dialogs.Entries, e => e.Kind == "loading");
    }

    [Fact]
    public void Refused_first_connect_calls_the_failure_callback_and_does_not_reconnect()
    {
        _w.Server.Faults.RefuseConnections = true;
        // The listener changes state on its own time; without this wait the connect could still be
        // accepted.
        _w.Server.Game.WaitForListenerState();
        string? failed = null;
        _w.Manager.ConnectSocket("127.0.0.1", _w.Server.GamePort, () => { }, e => failed = e);
        _w.StepUntil(() => failed is not null, "the connect failure");
        // The message starts with the number and name of the SocketError, here 10061 for
        // ConnectionRefused.
        Assert.StartsWith("[10061-ConnectionRefused]", failed);
        Assert.Equal(0, _w.Logouts);
        Assert.False(_w.Manager.IsReconnecting);
        Assert.DoesNotContain(_w.Dialogs.Entries, e => e.Kind == "loading" && e.Open);
    }

    [Fact]
    public void A_host_without_addresses_gives_up_after_ten_seconds()
    {
        ZxSocket.ResolveHost = _ => Array.Empty<IPAddress>();
        string? failed = null;
        _w.Manager.ConnectSocket("nowhere.invalid", 1, () => { }, e => failed = e);
        // The two steps lie on either side of the limit: nothing is reported at 9.5 seconds, and
        // the failure is there by 10.5.
        _w.StepFor(9.5f);
        Assert.Null(failed);
        Assert.Equal(ZxSocket.Status.Connecting, _w.Socket.CurStatus);
        _w.StepFor(1f);
        Assert.Equal("connect time out", failed);
        Assert.False(_w.Manager.IsReconnecting);
    }

    [Fact]
    public void Of_two_addresses_the_first_that_connects_makes_the_only_connection()
    {
        ZxSocket.ResolveHost = _ => new[] { IPAddress.Loopback, IPAddress.IPv6Loopback };
        int accepted = _w.Server.Game.Stats.Accepted;
        _w.Connect();
        // Gives a connection to the second address time to show up in the counter before it is
        // compared.
        _w.StepFor(0.3f);
        Assert.Equal(accepted + 1, _w.Server.Game.Stats.Accepted);
        Assert.Equal("[1]", _w.Call("echo"));
    }

    [Fact]
    public void Closing_during_the_connect_reports_nothing_and_connects_nothing()
    {
        var gate = new ManualResetEventSlim();
        // The gate holds the host lookup until Close has run, so the address arrives for a socket
        // that is already closed. The wait ends after 5000 ms at the latest, so a failing test
        // cannot hang here.
        ZxSocket.ResolveHost = _ => { gate.Wait(5000); return new[] { IPAddress.Loopback }; };
        int accepted = _w.Server.Game.Stats.Accepted;
        bool connected = false;
        ZxException? failure = null;
        _w.Socket.Connect("127.0.0.1", _w.Server.GamePort, () => connected = true, e => failure = e);
        _w.Socket.Close();
        gate.Set();
        _w.StepFor(1f);
        Assert.False(connected);
        Assert.Null(failure);
        Assert.Equal(accepted, _w.Server.Game.Stats.Accepted);
    }

    [Fact]
    public void Only_the_first_failure_of_a_connection_is_handled()
    {
        _w.Connect();
        var seen = new List<ZxException.TriggerType>();
        _w.Socket.AddExceptionHandler(e => seen.Add(e.triggerType));
        // A Default failure changes nothing: the handler is not called and the connection stays
        // usable.
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Default, "ignored"));
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
        Assert.True(_w.Socket.IsConnected());
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Receive, "first"));
        // The Receive failure has already set the status to Aborted, so this one must not reach
        // the handler. Both calls act at once, without a step in between.
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.HeartBeat, "second"));
        Assert.Equal(new[] { ZxException.TriggerType.Receive }, seen);
        Assert.Equal(ZxSocket.Status.Aborted, _w.Socket.CurStatus);
    }

    [Fact]
    public void An_action_queued_during_the_drain_runs_in_the_next_frame_exactly_once()
    {
        var socket = _w.Socket;
        int inner = 0;
        // The first Update runs the outer action, which only queues the inner one. The second
        // Update runs that, and the third shows that it is not repeated, so inner goes 0, 1, 1.
        socket.RunInMainThread(() => socket.RunInMainThread(() => inner++));
        socket.Update();
        Assert.Equal(0, inner);
        socket.Update();
        socket.Update();
        Assert.Equal(1, inner);
    }

    [Fact]
    public void A_failing_queued_action_does_not_stop_the_others_and_shows_the_exception_alert()
    {
        var socket = _w.Socket;
        var ran = new List<int>();
        socket.RunInMainThread(() => ran.Add(1));
        // The throwing action stands between two others, so the test sees both that earlier work
        // is kept and that later work still runs.
        socket.RunInMainThread(() => throw new InvalidOperationException("boom"));
        socket.RunInMainThread(() => ran.Add(3));
        socket.Update();
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Equal("boom", Assert.Single(_w.OpenDialogs("exception")).Text);
    }

    [Fact]
    public void The_request_frame_carries_the_enciphered_head_and_texts()
    {
        // A plain listener of the test stands in for the server to see the exact bytes.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
        // Start.
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _w.Manager.ConnectSocket("127.0.0.1", port, () => { }, _ => { });
        _w.StepUntil(() => _w.Socket.CurStatus == ZxSocket.Status.Connected, "the connection");
        using var peer = listener.AcceptSocket();
        BaseRpc.Send("getUnixTimeStamp", null, null, false, false);
        // Four bytes of length, then the body of 30: two ints (8), two ushort text lengths (4),
        // the 16-byte name and the 2-byte arguments.
        var frame = new byte[4 + 30];
        // TCP may deliver the frame in pieces, so reading goes on from the last offset until all
        // 34 bytes are there.
        int got = 0;
        while (got < frame.Length) got += peer.Receive(frame, got, frame.Length - got, SocketFlags.None);
        listener.Stop();

        // The length is big-endian, counts the body without its own four bytes, and has 0x10000000
        // added: 30 becomes 0x1000001E.
        Assert.Equal(0x10000000 + 12 + 16 + 2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(frame));
        var body = frame[4..];
        var key = Codec.GetVornKey();
        // Only the body is enciphered, so the length was cut off first. Source and target are the
        // same array, which therefore holds the clear bytes afterwards.
        Codec.Decrypt(ref key, ref body, 0, body.Length, body);
        var b = FrameBytes.Buffer(body);
        Assert.Equal(1, b.ReadInt());
        Assert.Equal(100, b.ReadInt());
        Assert.Equal(new byte[] { 0, 16 }, body[8..10]);
        Assert.Equal("getUnixTimeStamp", System.Text.Encoding.UTF8.GetString(body, 10, 16));
        // The name fills bytes 10 to 25, so the second text begins at 26. Null arguments are sent
        // as an empty JSON array, never as an empty text.
        Assert.Equal(new byte[] { 0, 2, (byte)'[', (byte)']' }, body[26..30]);
    }
}
