/*
 * Checks the timeline that fires callbacks at set offsets after Start. Entries may be added in any
 * order and are handled by ascending time. The host supplies the frame time, and each test pairs
 * one host step with one Update call. An Update fires what is due before counting its own frame,
 * so the first one after Start sees the clock at 0. Once the last entry has fired the timeline is
 * finished and idle until the next Start, which replays all its entries.
 */
using Shell.Events;

namespace Shell.Tests.Events;

public class ZxTimeLineTests
{
    [Fact]
    public void Entries_fire_at_their_times_and_equal_times_fire_in_the_same_frame()
    {
        using var host = HeadlessHost.CreateTemp();
        var fired = new List<(string Tag, int Frame)>();
        int frame = 0;
        var line = new ZxTimeLine();
        // The lambda reads the outer frame variable when it fires, so it records the frame of the
        // call and not the value at registration.
        line.Add(new ZxTimeLineArg(1f, () => fired.Add(("b", frame))));
        line.Add(new ZxTimeLineArg(0f, () => fired.Add(("a", frame))));
        line.Add(new ZxTimeLineArg(1f, () => fired.Add(("c", frame))));
        line.Start();

        for (frame = 1; frame <= 8; frame++)
        {
            host.Step(0.25f);
            line.Update();
        }

        Assert.Equal(3, fired.Count);
        Assert.Equal(("a", 1), fired[0]);
        Assert.Equal(5, fired[1].Frame);     // after 4 frames of 0.25 s the clock reads 1
        Assert.Equal(5, fired[2].Frame);
        // Sorted before comparing, since this test requires the same frame for equal times but no
        // order between them.
        Assert.Equal(new[] { "b", "c" }, fired.Skip(1).Select(f => f.Tag).OrderBy(t => t));
        Assert.True(line.IsFinished);
    }

    [Fact]
    public void Finished_timeline_does_nothing_until_started_again()
    {
        using var host = HeadlessHost.CreateTemp();
        int calls = 0;
        var line = new ZxTimeLine();
        line.Add(new ZxTimeLineArg(0f, () => calls++));
        line.Start();
        host.Step(0.25f); line.Update();
        host.Step(0.25f); line.Update();
        Assert.Equal(1, calls);

        // Firing does not use entries up: a new Start rewinds the clock and the same callback runs
        // again.
        line.Start();
        host.Step(0.25f); line.Update();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void All_passed_entries_fire_in_one_frame_in_order()
    {
        using var host = HeadlessHost.CreateTemp();
        var order = new List<float>();
        var line = new ZxTimeLine();
        foreach (var t in new[] { 0.5f, 0.1f, 0.3f, 2f })
        {
            // Gives each callback its own copy of the time that it reports.
            float captured = t;
            line.Add(new ZxTimeLineArg(t, () => order.Add(captured)));
        }
        line.Start();
        host.Step(0.25f); line.Update();     // clock 0 -> nothing due yet
        Assert.Empty(order);
        // The long step is not seen yet, as this Update only knows the 0.25 s before it. It counts
        // in the next Update, and then as about a third of a second rather than 0.75, which gives
        // 0.58.
        host.Step(0.75f); line.Update();     // clock 0.25: 0.1 fires
        host.Step(0.25f); line.Update();     // clock ~0.58: 0.3 and 0.5 fire together
        Assert.Equal(new[] { 0.1f, 0.3f, 0.5f }, order);
        // The entry at 2 s is still waiting.
        Assert.False(line.IsFinished);
    }

    [Fact]
    public void Start_on_empty_timeline_leaves_it_finished()
    {
        using var host = HeadlessHost.CreateTemp();
        var line = new ZxTimeLine();
        // With no entries there is nothing to wait for, so Start must not leave the timeline
        // running.
        line.Start();
        Assert.True(line.IsFinished);
        host.Step(0.25f);
        line.Update();                       // must not fail
        Assert.True(line.IsFinished);
    }

    [Fact]
    public void Clear_empties_and_finishes()
    {
        using var host = HeadlessHost.CreateTemp();
        int calls = 0;
        var line = new ZxTimeLine();
        line.Add(new ZxTimeLineArg(0.5f, () => calls++));
        line.Start();
        line.Clear();
        Assert.True(line.IsFinished);
        Assert.Equal(0, line.Count);
        host.Step(1f); line.Update();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Add_after_finishing_waits_for_the_next_start()
    {
        using var host = HeadlessHost.CreateTemp();
        var calls = new List<string>();
        var line = new ZxTimeLine();
        line.Add(new ZxTimeLineArg(0f, () => calls.Add("first")));
        line.Start();
        host.Step(0.25f); line.Update();
        // Its time of 0 has already passed, yet the Update below ignores it because the timeline
        // is finished.
        line.Add(new ZxTimeLineArg(0f, () => calls.Add("late")));
        host.Step(0.25f); line.Update();
        Assert.Equal(new[] { "first" }, calls);

        line.Start();
        host.Step(0.25f); line.Update();
        // One call from the first run plus both entries in the second.
        Assert.Equal(3, calls.Count);
    }

    /// <summary>
    /// Valid indexes are 0 and 1 for the two entries; others give null instead of an exception.
    /// Index 0 is the entry at 1 s although it was added second, so the order by time holds even
    /// without Start.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Get_returns_entry_or_null(int index, bool exists)
    {
        var line = new ZxTimeLine();
        line.Add(new ZxTimeLineArg(2f, () => { }));
        line.Add(new ZxTimeLineArg(1f, () => { }));
        var got = line.Get(index);
        Assert.Equal(exists, got is not null);
        if (index == 0) Assert.Equal(1f, got!.Time);
    }

    /// <summary>
    /// Any comparison with NaN gives -1, even NaN with itself. This differs from float.CompareTo,
    /// which treats two NaN values as equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0)]
    [InlineData(2f, 1f, 1)]
    [InlineData(1f, 2f, -1)]
    [InlineData(float.NaN, 1f, -1)]
    [InlineData(1f, float.NaN, -1)]
    [InlineData(float.NaN, float.NaN, -1)]
    public void Entries_compare_by_time(float a, float b, int expected)
    {
        Assert.Equal(expected, new ZxTimeLineArg(a, null!).CompareTo(new ZxTimeLineArg(b, null!)));
    }
}
