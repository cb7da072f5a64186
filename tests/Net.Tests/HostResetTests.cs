/*
 * Runs steps in two headless hosts, the second created after the first was disposed, to check
 * which static network state is gone and which carries over. A theory row names a pair of actions
 * in a table: the first fills some state, the second asserts the fresh values. Two facts stand
 * apart: one compares widget instances across the hosts, the other checks that the request totals
 * are kept. The hosts must not overlap, because the state is reached through static members.
 */
using System.Net;
using Shell.Net.Widgets;

namespace Net.Tests;

/// <summary>What the network keeps belongs to one host: the next host starts without any of it.</summary>
public sealed class HostResetTests
{
    /// <summary>
    /// Keyed by text because attribute arguments must be constants and delegates can't be. A key
    /// has to match its InlineData text exactly, or the lookup throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, (Action InFirstHost, Action InNextHost)> Cases = new()
    {
        ["waiting requests, the index and the socket of the requests"] = (
            () =>
            {
                new GameObject("Main").AddComponent<_ZxSocketManager>();
                BaseRpc.Init();
                BaseRpc.AddRequest(Request.Create("first", null, null), false, false);
                BaseRpc.AddRequest(Request.Create("second", null, null), false, false);
                Assert.Equal(2, BaseRpc.PendingCount);
                Assert.NotNull(BaseRpc.Socket);
            },
            () =>
            {
                Assert.Equal(0, BaseRpc.PendingCount);
                Assert.Null(BaseRpc.Socket);
                // The first host filled two slots, so null here and index 1 below show that both
                // the slots and the counter restarted.
                Assert.Null(BaseRpc.GetRequest(1));
                Assert.Equal(1, BaseRpc.IncreaseIndex());
            }),
        ["the message slots"] = (
            () =>
            {
                MessageHandler.OnPush = (_, _) => { };
                MessageHandler.OnChat = _ => { };
                MessageHandler.OnGame = (_, _) => { };
                MessageHandler.OnLogin = (_, _) => { };
                MessageHandler.OnError = (_, _) => { };
            },
            () =>
            {
                Assert.Null(MessageHandler.OnPush);
                Assert.Null(MessageHandler.OnChat);
                Assert.Null(MessageHandler.OnGame);
                Assert.Null(MessageHandler.OnLogin);
                Assert.Null(MessageHandler.OnError);
            }),
        ["a replaced host-name resolver"] = (
            () => ZxSocket.ResolveHost = _ => Array.Empty<IPAddress>(),
            () => Assert.Equal(new Func<string, IPAddress[]>(Dns.GetHostAddresses), ZxSocket.ResolveHost)),
        ["the socket manager"] = (
            () =>
            {
                var manager = new GameObject("Main").AddComponent<_ZxSocketManager>();
                Assert.Same(manager, _ZxSocketManager.Instance);
            },
            () => Assert.Null(_ZxSocketManager.Instance)),
    };

    [Theory]
    [InlineData("waiting requests, the index and the socket of the requests")]
    [InlineData("the message slots")]
    [InlineData("a replaced host-name resolver")]
    [InlineData("the socket manager")]
    public void The_next_host_starts_without(string what)
    {
        var (inFirstHost, inNextHost) = Cases[what];
        using (HeadlessHost.CreateTemp()) inFirstHost();
        using (HeadlessHost.CreateTemp()) inNextHost();
    }

    [Fact]
    public void The_next_host_makes_its_own_loading_indicator_and_touch_blocker()
    {
        // Declared outside the using block so that the reference outlives its host and can be
        // compared with the second one.
        _NetworkLoading? firstLoading;
        using (HeadlessHost.CreateTemp())
        {
            new GameObject("Main").AddComponent<_ZxSocketManager>();
            BaseRpc.Init();
            firstLoading = _NetworkLoading.Instance;
            Assert.NotNull(firstLoading);
        }
        using (HeadlessHost.CreateTemp())
        {
            var main = new GameObject("Main");
            main.AddComponent<_ZxSocketManager>();
            BaseRpc.Init();
            // The count shows that Init built the widgets under the new Main object; the next line
            // shows that the static Instance moved on too.
            Assert.Equal(2, main.Transform.Find("pfb_Network")!.ChildCount);
            Assert.NotSame(firstLoading, _NetworkLoading.Instance);
        }
    }

    [Fact]
    public void The_request_totals_count_on_over_hosts()
    {
        (long Sent, long Answered, long Failed) before;
        using (HeadlessHost.CreateTemp())
        {
            BaseRpc.AddRequest(Request.Create("counted", null, null), false, false);
            Assert.NotNull(BaseRpc.GetRequest(1));
            // Read after the request is counted, so the second host must start from exactly this
            // value and its own request must raise Sent by one.
            before = BaseRpc.Totals;
        }
        using (HeadlessHost.CreateTemp())
        {
            Assert.Equal(before, BaseRpc.Totals);
            BaseRpc.AddRequest(Request.Create("counted", null, null), false, false);
            Assert.Equal(before.Sent + 1, BaseRpc.Totals.Sent);
        }
    }
}
