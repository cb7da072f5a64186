/*
 * Checks when the client sends a heartbeat, when a missing answer counts as a failure and what
 * resets the check. Time is simulated: StepFor runs a known stretch of it, and StepUntil then runs
 * frames until the socket threads have caught up. The server and its counters are shared by the
 * collection, so counts are compared with a value read after connecting. DropHeartbeats leaves a
 * check pending for the tests that need one.
 */
namespace Net.Tests;

[Collection(DevServerCollection.Name)]
public sealed class HeartBeatTests : IDisposable
{
    private readonly NetWorld _w;

    public HeartBeatTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    private int Heartbeats => _w.Server.Game.Stats.Heartbeats;

    [Fact]
    public void Steady_traffic_never_sends_a_heartbeat()
    {
        _w.Connect();
        int before = Heartbeats;
        // Eight rounds of 5 s make 40 s, past the 30 s silence limit, so a heartbeat would go out
        // if traffic did not restart the count.
        for (int i = 0; i < 8; i++)
        {
            _w.Call("echo");
            _w.StepFor(5f);
        }
        Assert.Equal(before, Heartbeats);
    }

    [Fact]
    public void After_thirty_seconds_of_silence_one_heartbeat_goes_out_and_its_answer_ends_the_check()
    {
        _w.Connect();
        int before = Heartbeats;
        _w.StepFor(29.5f);
        Assert.Equal(before, Heartbeats);
        _w.StepFor(1.5f);
        _w.StepUntil(() => Heartbeats == before + 1, "the heartbeat");
        _w.StepUntil(() => !_w.Socket.HeartBeat!.IsChecking, "the heartbeat answer");
        // 15 s is longer than the 10 s allowed for an answer, so a check left open would have
        // forced a reconnection by now.
        _w.StepFor(15f);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
        Assert.Equal(0, _w.AfterReconnects);
    }

    [Fact]
    public void An_unanswered_heartbeat_fails_once_after_ten_seconds_and_the_reconnection_replaces_the_socket()
    {
        _w.Connect();
        var first = _w.Socket;
        var failures = new List<ZxException>();
        first.AddExceptionHandler(failures.Add);
        _w.Server.Faults.DropHeartbeats = true;
        int before = Heartbeats;
        _w.StepFor(31f);
        _w.StepUntil(() => Heartbeats == before + 1, "the heartbeat");
        _w.StepFor(9f);
        // No second heartbeat while the first is unanswered, and no failure yet.
        Assert.Equal(before + 1, Heartbeats);
        Assert.Empty(failures);
        // Switched back before the timeout, so that the replacement connection gets its heartbeats
        // answered.
        _w.Server.Faults.DropHeartbeats = false;
        _w.StepFor(1.5f);
        var f = Assert.Single(failures);
        Assert.Equal((ZxException.TriggerType.HeartBeat, "HeartBeat timeout"), (f.triggerType, f.Message));
        Assert.Single(_w.Dialogs.Entries, e => e.Name == _ZxSocketManager.SocketLoadingAlertName);

        _w.StepUntil(() => _w.AfterReconnects == 1, "the reconnection");
        Assert.NotSame(first, _w.Socket);
        Assert.DoesNotContain(_w.Dialogs.OpenEntries, e => e.Name == _ZxSocketManager.SocketLoadingAlertName);
        Assert.Equal("[1,\"again\"]", _w.Call("echo", Json.ToJsonString("again")));
        // The handler is on the first socket, so this shows that the replaced socket did not fail
        // a second time.
        Assert.Single(failures);
    }

    [Fact]
    public void A_server_heartbeat_is_answered_and_leaves_a_pending_check_pending()
    {
        _w.Connect();
        _w.Server.Faults.DropHeartbeats = true;
        _w.StepFor(31f);
        _w.StepUntil(() => _w.Socket.HeartBeat!.IsChecking, "the check");
        int replies = _w.Server.Game.Stats.HeartbeatReplies;
        _w.Server.Game.PushHeartbeat();
        _w.StepUntil(() => _w.Server.Game.Stats.HeartbeatReplies == replies + 1, "the heartbeat reply");
        // DropHeartbeats is still on, so only the server's own heartbeat could have ended the
        // check, and it must not.
        Assert.True(_w.Socket.HeartBeat!.IsChecking);
    }

    [Fact]
    public void Time_in_the_background_never_counts_as_a_missing_answer()
    {
        _w.Connect();
        _w.Server.Faults.DropHeartbeats = true;
        _w.StepFor(31f);
        _w.StepUntil(() => _w.Socket.HeartBeat!.IsChecking, "the check");
        // Pausing and resuming come before the long frame: its 60 s are six times the answer limit
        // and would fail the check if counted.
        _w.Host.SetPaused(true);
        _w.Host.SetPaused(false);
        // The first frame after a minute away.
        _w.Host.Step(60f);
        _w.StepFor(1f);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
        Assert.Equal(0, _w.AfterReconnects);
    }
}
