/*
 * Checks the schedule that runs callbacks at given times. Tests queue callbacks with AddEvent and
 * mostly play the clock themselves by calling TimePass with the current time; only the logout test
 * goes through the broadcast tick. Fired callbacks write their names into a shared list, which
 * shows both what ran and in which order. One TimePass call handles a single due time, so overdue
 * times need several calls.
 */
namespace Shell.Tests.Events;

public sealed class UpdateManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly UpdateManager _schedule;
    private readonly List<string> _calls = new();

    public UpdateManagerTests()
    {
        _schedule = new GameObject("Main").AddComponent<UpdateManager>();
        _host.Step(0.01f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call builds a new closure, so two results with the same name are not equal. Tests that
    /// remove or look up a callback must keep the delegate they added.
    /// </summary>
    private Action Record(string name) => () => _calls.Add(name);

    [Fact]
    public void Callbacks_of_one_time_run_in_the_order_added_in_one_tick()
    {
        _schedule.AddEvent(100, Record("a"));
        _schedule.AddEvent(100, Record("b"));
        _schedule.TimePass(99);
        Assert.Empty(_calls);
        _schedule.TimePass(100);
        Assert.Equal(new[] { "a", "b" }, _calls);
        Assert.Equal(0, _schedule.Count);
    }

    /// <summary>
    /// At 250 both times are due, yet the first tick takes only 100 and leaves 200 for the second,
    /// whatever order they were added in.
    /// </summary>
    [Fact]
    public void Overdue_times_fire_one_per_tick_earliest_first()
    {
        _schedule.AddEvent(200, Record("200"));
        _schedule.AddEvent(100, Record("100"));
        _schedule.TimePass(250);
        Assert.Equal(new[] { "100" }, _calls);
        _schedule.TimePass(250);
        Assert.Equal(new[] { "100", "200" }, _calls);
    }

    /// <summary>
    /// Guards the choice of the next due time: dropping 300 must neither delay nor lose the entry
    /// at 100.
    /// </summary>
    [Fact]
    public void Removing_the_only_callback_of_a_later_time_leaves_the_earliest_on_time()
    {
        var later = Record("later");
        _schedule.AddEvent(100, Record("early"));
        _schedule.AddEvent(300, later);
        _schedule.RemoveEvent(300, later);
        Assert.Equal(1, _schedule.Count);
        _schedule.TimePass(100);
        _schedule.TimePass(400);
        Assert.Equal(new[] { "early" }, _calls);
    }

    [Fact]
    public void A_callback_added_for_the_firing_time_is_dropped_and_one_for_a_past_time_fires_next_tick()
    {
        _schedule.AddEvent(100, () =>
        {
            _calls.Add("first");
            _schedule.AddEvent(100, Record("same time"));
            _schedule.AddEvent(50, Record("past"));
        });
        _schedule.TimePass(100);
        Assert.Equal(new[] { "first" }, _calls);
        // Only the entry for 50 is left; the one added for 100 went away together with the time
        // being fired.
        Assert.Equal(1, _schedule.Count);
        _schedule.TimePass(100);
        Assert.Equal(new[] { "first", "past" }, _calls);
        _schedule.TimePass(100);
        Assert.Equal(2, _calls.Count);
    }

    /// <summary>
    /// A lookup needs the asked time to exist and some time's complete list to equal the callback.
    /// With a and b both at 10 the list is no longer just a; once 20 holds a alone, asking for 10
    /// succeeds again.
    /// </summary>
    [Fact]
    public void Contain_event_compares_whole_lists_and_needs_the_time_itself()
    {
        Action a = Record("a"), b = Record("b");
        _schedule.AddEvent(10, a);
        Assert.False(_schedule.ContainEvent(20, a));
        Assert.True(_schedule.ContainEvent(10, a));
        _schedule.AddEvent(10, b);
        Assert.False(_schedule.ContainEvent(10, a));
        _schedule.AddEvent(20, a);
        Assert.True(_schedule.ContainEvent(10, a));
    }

    [Fact]
    public void A_failing_callback_keeps_its_time_scheduled_for_the_next_tick()
    {
        int tries = 0;
        // Throws on the first run only, so the second tick can finish and empty the schedule.
        _schedule.AddEvent(5, () => { if (++tries == 1) throw new InvalidOperationException("once"); });
        Assert.Throws<InvalidOperationException>(() => _schedule.TimePass(5));
        _schedule.TimePass(5);
        Assert.Equal(2, tries);
        Assert.Equal(0, _schedule.Count);
    }

    [Fact]
    public void After_logout_nothing_scheduled_before_fires_and_the_clock_tick_drives_the_schedule()
    {
        _schedule.AddEvent(1, Record("old"));
        MainEventCenter.Instance.Logout.Broadcast();
        TimeManager.TimePass.Broadcast(1000);
        Assert.Empty(_calls);

        // Shows that logout drops the entries but leaves the schedule connected to the clock tick.
        _schedule.AddEvent(1, Record("new"));
        TimeManager.TimePass.Broadcast(1000);
        Assert.Equal(new[] { "new" }, _calls);
    }
}
