/*
 * Puts the connection manager through refused connects, silent servers, reconnections and logouts,
 * and checks which callback reports the end and what is left on screen. ConnectWithLogin starts a
 * connection that sends a login as soon as it is connected, after which the manager waits for the
 * login answer under a time limit. Tests of reconnection first let that login succeed, then
 * register a logout action and SendLogin with the manager, and only then cause the failure.
 */
using DevServer;

namespace Net.Tests;

/// <summary>
/// Every failure ends in a state the player can leave: nothing of a lost connection stays on
/// screen or waits, a connect always gets its answer, a silent server is not tried for ever.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class StuckStateTests : IDisposable
{
    private readonly NetWorld _w;

    public StuckStateTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks only at open dialogs and matches by name, so other loading dialogs do not count.
    /// </summary>
    private bool ReconnectDialogOpen => _w.Dialogs.OpenEntries.Any(e => e.Name == _ZxSocketManager.SocketLoadingAlertName);

    /// <summary>Connects and logs in the way a game does: the login goes out from the connected callback.</summary>
    private (Func<bool> connected, Func<string?> failed) ConnectWithLogin()
    {
        bool connected = false;
        string? failed = null;
        int logins = 0;
        MessageHandler.OnLogin = (_, _) => logins++;
        _w.Manager.ConnectSocket("127.0.0.1", _w.Server.GamePort, () => { connected = true; SendLogin(); }, e => failed = e);
        // Returns functions over the captured locals, because the callbacks change them later;
        // plain values would stay at false and null.
        return (() => connected, () => failed);
    }

    private void SendLogin()
    {
        var buf = _w.Socket.SendBuf;
        var ps = Json.ToJsonString("stuck-tester", "secret");
        // The socket's send buffer is reused, so what an earlier message left in it has to go
        // first.
        buf.Clear();
        // The length covers two ints (8), two ushort text lengths (4), the five bytes of "login"
        // and the arguments, so 25 bytes of arguments give 42. It counts UTF-8 bytes, not
        // characters, and must agree with what is written below.
        buf.WriteInt(12 + 5 + System.Text.Encoding.UTF8.GetByteCount(ps));
        buf.WriteInt(-1);
        buf.WriteInt(Opcode.Send.LOGIN);
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes("login"));
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes(ps));
        _w.Socket.Send(buf);
    }

    [Fact]
    public void A_failed_connect_after_an_earlier_connection_reaches_the_connect_failure_callback_not_the_logout()
    {
        _w.Connect();
        // Clearing the sockets ends the earlier session, so the next failure belongs to a first
        // connect and must not be taken for a lost connection.
        _w.Manager.ClearAllSockets();
        _w.Server.Faults.RefuseConnections = true;
        _w.Server.Game.WaitForListenerState();
        string? failed = null;
        _w.Manager.ConnectSocket("127.0.0.1", _w.Server.GamePort, () => { }, e => failed = e);
        _w.StepUntil(() => failed is not null, "the connect failure");
        Assert.Equal(0, _w.Logouts);
        Assert.False(ReconnectDialogOpen);
    }

    [Fact]
    public void A_server_that_accepts_but_never_answers_the_login_fails_the_connect_within_the_login_time_limit()
    {
        _w.Server.Faults.Stall = true;
        var (connected, failed) = ConnectWithLogin();
        _w.StepUntil(connected, "the TCP connection");
        Assert.True(_w.Manager.IsAwaitingLogin);
        // Stops half a second before the limit and then goes half a second past it, so a failure
        // that comes too early is caught as well.
        _w.StepFor(_ZxSocketManager.LoginAnswerTimeout - 0.5f);
        Assert.Null(failed());
        _w.StepFor(1f);
        Assert.Equal("login answer time out", failed());
        Assert.Equal(0, _w.Logouts);
        Assert.False(_w.Manager.IsReconnecting);
        Assert.False(ReconnectDialogOpen);
    }

    [Fact]
    public void A_connection_closed_by_the_server_before_the_login_answer_is_a_failed_connect()
    {
        var (connected, failed) = ConnectWithLogin();
        // Set before the first step, because the login is sent from the connected callback inside
        // StepUntil and must already meet a stalled server.
        _w.Server.Faults.Stall = true;
        _w.StepUntil(connected, "the TCP connection");
        _w.Server.Game.CloseAll();
        _w.StepUntil(() => failed() is not null, "the connect failure");
        Assert.Equal(0, _w.Logouts);
    }

    [Fact]
    public void A_reconnection_to_a_silent_server_counts_only_when_its_login_answers_and_ends_in_a_logout()
    {
        var (connected, failed) = ConnectWithLogin();
        _w.StepUntil(() => connected() && !_w.Manager.IsAwaitingLogin, "the login answer");
        // Replaces what the manager calls on a logout and for the login of a reconnection, so the
        // new connection sends a real login and has to wait for its answer.
        _w.Manager.RegisiterInterface(() => _w.Logouts++, SendLogin);
        int accepted = _w.Server.Game.Stats.Accepted;
        _w.Server.Faults.Stall = true;
        // A heartbeat failure leads to a reconnection, not to a logout, and the dialog opens
        // within this call.
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.HeartBeat, "HeartBeat timeout"));
        Assert.True(ReconnectDialogOpen);
        _w.StepUntil(() => _w.Manager.IsAwaitingLogin, "the reconnection's login");
        // Connected again, but the dialog stays until the login answers.
        Assert.True(ReconnectDialogOpen);
        _w.StepFor(_ZxSocketManager.LoginAnswerTimeout + 0.5f);
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.False(ReconnectDialogOpen);
        Assert.False(_w.Manager.IsReconnecting);
        // The failure callback belongs to the first connect, which succeeded. A reconnection that
        // fails ends in the logout instead.
        Assert.Null(failed());
        Assert.Equal(accepted + 1, _w.Server.Game.Stats.Accepted);
        // Nothing is tried after the logout.
        _w.StepFor(15f);
        // Still one connection more than before: the silent server was tried once, and 15 seconds
        // after the logout nothing has followed.
        Assert.Equal(accepted + 1, _w.Server.Game.Stats.Accepted);
        Assert.Equal(1, _w.Logouts);
    }

    [Fact]
    public void A_reconnection_whose_login_answers_removes_the_dialog_and_resets_the_attempts()
    {
        var (connected, _) = ConnectWithLogin();
        _w.StepUntil(() => connected() && !_w.Manager.IsAwaitingLogin, "the login answer");
        _w.Manager.RegisiterInterface(() => _w.Logouts++, SendLogin);
        // The server is not stalled here, so the reconnection's login gets its answer and the
        // dialog can close.
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Reconnect, "can't find req: test"));
        _w.StepUntil(() => !ReconnectDialogOpen, "the reconnection dialog to go");
        Assert.False(_w.Manager.IsAwaitingLogin);
        Assert.Equal(0, _w.Manager.ReconnectCount);
        Assert.Equal(0, _w.Logouts);
    }

    /// <summary>
    /// Each name needs its own case in the switch below. There is no default, so a name without one
    /// would reach the final checks with no logout caused.
    /// </summary>
    public static TheoryData<string> LogoutPaths => new() { "server closes", "connection reset", "relogin dialog" };

    [Theory]
    [MemberData(nameof(LogoutPaths))]
    public void A_logout_clears_the_touch_block_the_indicator_and_fails_the_waiting_requests(string path)
    {
        _w.Connect();
        // Keeps the echo unanswered, so the request is still waiting when the logout comes.
        _w.Server.Faults.Stall = true;
        string? answer = null;
        BaseRpc.Send("echo", null, (_, json) => answer = json, true, true);
        // The indicator appears only after RpcLoadingTime, so the test steps past it to have
        // something on screen that the logout must clear.
        _w.StepFor(BaseRpc.RpcLoadingTime + 0.5f);
        Assert.True(_w.Loading.IsShown);
        Assert.True(_w.Blocker.IsBlocking);
        switch (path)
        {
            case "server closes":
                _w.Server.Game.CloseAll();
                _w.StepUntil(() => _w.Logouts == 1, "the logout");
                break;
            case "connection reset":
                var reset = new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.ConnectionReset);
                // The wrapped ConnectionReset makes this failure log out within the call, so no
                // step is needed before the check.
                _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Receive, "reset", reset));
                Assert.Equal(1, _w.Logouts);
                break;
            case "relogin dialog":
                // This failure logs out only once the player confirms, but the touch block has to
                // go at once or the button could not be pressed.
                _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.ExitWithConfirm, "log in again"));
                // The dialog is up and nothing blocks its button.
                Assert.Single(_w.OpenDialogs("ok"));
                Assert.False(_w.Blocker.IsBlocking);
                _w.Dialogs.Confirm(_w.OpenDialogs("ok")[0]);
                Assert.Equal(1, _w.Logouts);
                break;
        }
        // All three paths must end in the same state, with the waiting caller answered by a [-100,
        // ...] failure.
        Assert.False(_w.Loading.IsShown);
        Assert.False(_w.Blocker.IsBlocking);
        Assert.StartsWith("[-100,", answer);
        Assert.Equal(0, BaseRpc.PendingCount);
    }
}
