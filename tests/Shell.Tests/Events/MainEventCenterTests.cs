/*
 * Checks the single shared event center: its lazy creation, its replacement by Destroy or by a new
 * engine host, and the delivery of arguments to listeners. The instance is static and outlives a
 * test, so tests that depend on its state call Destroy first.
 */
using Shell.Events;

namespace Shell.Tests.Events;

public class MainEventCenterTests
{
    [Fact]
    public void Instance_is_created_once_and_kept()
    {
        MainEventCenter.Destroy();
        var first = MainEventCenter.Instance;
        Assert.Same(first, MainEventCenter.Instance);
    }

    /// <summary>
    /// The events share one name, so code cannot tell them apart by EventName, only by the property
    /// they are reached through.
    /// </summary>
    [Fact]
    public void All_eight_events_exist_with_the_empty_name()
    {
        MainEventCenter.Destroy();
        var c = MainEventCenter.Instance;
        var names = new[]
        {
            c.DialogShow.EventName, c.DialogClose.EventName, c.LoadingFinish.EventName,
            c.SceneSwitch.EventName, c.Logout.EventName, c.RefreshServerList.EventName,
            c.ClientRechargeCallback.EventName, c.SwitchFpsShown.EventName,
        };
        Assert.All(names, n => Assert.Equal("", n));
    }

    [Fact]
    public void Destroy_gives_a_fresh_instance_whose_events_have_no_listeners()
    {
        MainEventCenter.Destroy();
        var old = MainEventCenter.Instance;
        int calls = 0;
        old.DialogShow.AddListener(() => calls++);
        old.SceneSwitch.AddListener((_, _) => calls++);
        old.ClientRechargeCallback.AddListener((_, _) => calls++);

        MainEventCenter.Destroy();
        var fresh = MainEventCenter.Instance;

        Assert.NotSame(old, fresh);
        Assert.Null(fresh.DialogShow.Listeners);
        Assert.Null(fresh.DialogClose.Listeners);
        Assert.Null(fresh.LoadingFinish.Listeners);
        Assert.Null(fresh.SceneSwitch.Listeners);
        Assert.Null(fresh.Logout.Listeners);
        Assert.Null(fresh.RefreshServerList.Listeners);
        Assert.Null(fresh.ClientRechargeCallback.Listeners);
        Assert.Null(fresh.SwitchFpsShown.Listeners);
        // Broadcasting with a null listener list must do nothing, and the listeners on the old
        // instance must not hear it.
        fresh.DialogShow.Broadcast();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Typed_events_carry_their_arguments()
    {
        MainEventCenter.Destroy();
        var c = MainEventCenter.Instance;
        string? seen = null;
        // This listener assigns and the next one appends, so the expected text also depends on the
        // scene event being broadcast first.
        c.SceneSwitch.AddListener((from, to) => seen = from + ">" + to);
        c.ClientRechargeCallback.AddListener((code, msg) => seen += $"|{code}:{msg}");
        c.SceneSwitch.Broadcast("Login", "World");
        c.ClientRechargeCallback.Broadcast(0, "ok");
        Assert.Equal("Login>World|0:ok", seen);
    }

    [Fact]
    public void A_new_engine_host_starts_with_a_fresh_center()
    {
        // No Destroy is called here: starting a host is enough to replace the center, so listeners
        // added before that are lost to later broadcasts.
        var before = MainEventCenter.Instance;
        using var host = HeadlessHost.CreateTemp();
        Assert.NotSame(before, MainEventCenter.Instance);
    }
}
