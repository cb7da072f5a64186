/*
 * Breaks the connection of a NetWorld in different ways and checks how the reconnection ends: with
 * a new socket, a logout or a dialog. A break comes from a server fault switch, from an exception
 * handed straight to the socket, or from a replaced host-name resolver. The server is shared
 * through the collection fixture, so each test relies on NetWorld clearing the faults and closing
 * old connections when it is built and cleaning up when disposed. Waits run frames, as the
 * reconnection advances with simulated time.
 */
using System.Net;
using System.Net.Sockets;
using DevServer;

namespace Net.Tests;

[Collection(DevServerCollection.Name)]
public sealed class ReconnectTests : IDisposable
{
    private readonly NetWorld _w;

    public ReconnectTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks at open entries only, so it turns false once the dialog is closed, while its record
    /// stays in Entries.
    /// </summary>
    private bool ReconnectDialogOpen => _w.Dialogs.OpenEntries.Any(e => e.Name == _ZxSocketManager.SocketLoadingAlertName);

    [Theory]
    [InlineData(FaultFrame.BadLength)]
    [InlineData(FaultFrame.Garbage)]
    [InlineData(FaultFrame.WrongIndex)]
    public void A_faulty_frame_reconnects_and_drops_the_pending_requests(FaultFrame fault)
    {
        _w.Connect();
        // Kept because a reconnection replaces DefaultSocket; the handler below has to sit on the
        // socket that fails.
        var first = _w.Socket;
        ZxException? failure = null;
        first.AddExceptionHandler(e => failure = e);
        _w.Server.Faults.NextFrame = fault;
        string? answer = null;
        BaseRpc.Send("echo", null, (_, json) => answer = json, false, false);
        _w.StepUntil(() => _w.AfterReconnects == 1, "the reconnection");
        Assert.StartsWith("[-100,", answer); // the caller hears that its request failed
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.NotSame(first, _w.Socket);
        Assert.False(ReconnectDialogOpen);
        Assert.Equal(0, _w.Manager.ReconnectCount);
        // A frame with a wrong index can be read but matches no request, so it fails as Reconnect.
        // The other two already fail while being received.
        var expected = fault == FaultFrame.WrongIndex ? ZxException.TriggerType.Reconnect : ZxException.TriggerType.Receive;
        Assert.Equal(expected, failure!.triggerType);
        if (fault == FaultFrame.BadLength) Assert.Equal("illegal packageLen: 10485761", failure.Message);
        if (fault == FaultFrame.WrongIndex) Assert.StartsWith("can't find req: index=0,opcode=1100", failure.Message);
        Assert.Equal("[1]", _w.Call("echo"));
    }

    [Fact]
    public void A_refused_reconnection_attempt_ends_it_at_once_with_a_logout()
    {
        _w.Connect();
        int accepted = _w.Server.Game.Stats.Accepted;
        _w.Server.Faults.RefuseConnections = true;
        // The listener follows the switch with a delay, so without this wait the attempt below
        // could still be accepted.
        _w.Server.Game.WaitForListenerState();
        // Handing the exception to the socket starts a reconnection without any faulty frame from
        // the server.
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Reconnect, "can't find req: test"));
        Assert.True(ReconnectDialogOpen);
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.False(ReconnectDialogOpen);
        Assert.False(_w.Manager.IsReconnecting);
        // An unchanged count shows that no attempt got through to the server.
        Assert.Equal(accepted, _w.Server.Game.Stats.Accepted);
        Assert.Equal(0, _w.AfterReconnects);
    }

    [Fact]
    public void Giving_up_the_reconnection_drops_the_requests_of_the_lost_connection_with_their_touch_block()
    {
        _w.Connect();
        _w.Server.Faults.RefuseConnections = true;
        _w.Server.Game.WaitForListenerState();
        // Set after the listener is closed, so that the reconnection caused by the garbage answer
        // is certain to be refused.
        _w.Server.Faults.NextFrame = FaultFrame.Garbage;
        BaseRpc.Send("echo", null, null, true, true);
        Assert.True(_w.Blocker.IsBlocking);
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.False(_w.Blocker.IsBlocking);
        Assert.False(_w.Loading.IsShown);
        Assert.Equal(0, BaseRpc.PendingCount);
    }

    [Fact]
    public void Two_attempts_failing_with_ordinary_errors_end_the_reconnection()
    {
        int resolves = 0;
        ZxSocket.ResolveHost = host =>
        {
            // The first call serves Connect and must succeed. The two failing attempts make the
            // expected total 1 + 2 = 3.
            if (Interlocked.Increment(ref resolves) == 1) return new[] { IPAddress.Loopback };
            throw new SocketException((int)SocketError.HostNotFound);
        };
        _w.Connect();
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Reconnect, "can't find req: test"));
        _w.StepUntil(() => _w.Logouts == 1, "the logout");
        Assert.Equal(3, resolves);
        Assert.False(ReconnectDialogOpen);
    }

    [Fact]
    public void A_reconnection_attempt_that_times_out_is_not_retried()
    {
        int resolves = 0;
        // From the second call on, the resolver returns no address but throws nothing, so the
        // attempt is ended by its time limit and not by an error.
        ZxSocket.ResolveHost = _ => Interlocked.Increment(ref resolves) == 1 ? new[] { IPAddress.Loopback } : Array.Empty<IPAddress>();
        _w.Connect();
        _w.Socket.HandleZxException(new ZxException(ZxException.TriggerType.Reconnect, "can't find req: test"));
        // After 9 simulated seconds the first attempt is still running; at 10.5 it has been given
        // up with a logout. Two resolver calls in total, one for Connect and one for the attempt,
        // show that no retry followed.
        _w.StepFor(9f);
        Assert.Equal(0, _w.Logouts);
        Assert.Equal(1, _w.Manager.ReconnectCount);
        _w.StepFor(1.5f);
        Assert.Equal(1, _w.Logouts);
        Assert.Equal(2, resolves);
    }

    [Fact]
    public void A_first_connect_with_an_ordinary_error_tries_twice_then_reports_the_failure()
    {
        ZxSocket.ResolveHost = _ => throw new SocketException((int)SocketError.HostNotFound);
        string? failed = null;
        _w.Manager.ConnectSocket("unknown.invalid", 1, () => { }, e => failed = e);
        _w.StepUntil(() => failed is not null, "the connect failure");
        // A failed first connection is reported to the caller's own callback; it neither logs out
        // nor leaves the reconnect dialog open.
        Assert.Equal(0, _w.Logouts);
        Assert.False(ReconnectDialogOpen);
    }

    [Fact]
    public void Reconnecting_before_any_connection_ends_at_once()
    {
        _w.Manager.TryStartReconnect();
        Assert.False(_w.Manager.IsReconnecting);
        Assert.False(ReconnectDialogOpen);
        // No frame has run, yet there is one entry and it is closed: the dialog was opened and
        // closed within the call.
        Assert.Single(_w.Dialogs.Entries, e => e.Name == _ZxSocketManager.SocketLoadingAlertName);
        Assert.Equal(0, _w.Logouts);
    }

    [Fact]
    public void A_request_whose_answer_never_comes_shows_the_indicator_then_fails_after_the_request_time_limit()
    {
        _w.Connect();
        _w.Server.Faults.Stall = true;
        string? answer = null;
        BaseRpc.Send("echo", null, (_, json) => answer = json, true, true);
        Assert.True(_w.Blocker.IsBlocking);
        // 2.8 seconds is just short of the indicator's delay, and 0.4 more brings the total to
        // 3.2, just past it.
        _w.StepFor(2.8f);
        Assert.False(_w.Loading.IsShown);
        _w.StepFor(0.4f);
        Assert.True(_w.Loading.IsShown);

        // With the limit of 20 seconds this steps 16.5 more, to about 19.7, where the request must
        // still be waiting. The next 1.2 seconds pass the limit.
        _w.StepFor(BaseRpc.RequestTimeout - 3.5f);
        Assert.Null(answer);
        _w.StepFor(1.2f);
        // The connection counts as lost: the caller hears it, nothing of the request stays on screen.
        Assert.Equal("[-100,\"no answer to echo in 20 s\"]", answer);
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.False(_w.Loading.IsShown);
        Assert.False(_w.Blocker.IsBlocking);
        // The server accepts the reconnection even while it stays silent (this world sends no login).
        _w.StepUntil(() => _w.AfterReconnects == 1, "the reconnection");
    }

    [Fact]
    public void Maintenance_answers_lead_to_the_relogin_dialog_and_log_out_on_confirmation()
    {
        _w.Connect();
        _w.Server.Faults.Maintenance = true;
        BaseRpc.Send("echo", null, null, false, false);
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the dialog");
        var dialog = _w.OpenDialogs("ok")[0];
        Assert.Equal("The server is under maintenance. Tap OK to return to the login screen.", dialog.Text);
        // The logout waits for the player's confirmation, although the socket is already aborted
        // at this point.
        Assert.Equal(0, _w.Logouts);
        Assert.Equal(ZxSocket.Status.Aborted, _w.Socket.CurStatus);
        _w.Dialogs.Confirm(dialog);
        Assert.Equal(1, _w.Logouts);
    }
}
