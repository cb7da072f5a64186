/*
 * Checks the server clock, the time text conversions and the frame scheduler on a headless engine
 * host. A test moves engine time only through Step on its own temporary host. The clock is static
 * state in TimeManager: Apply feeds it an answer array, and later reads add the real seconds
 * passed since. The scheduler is reached through a static instance that exists only after its
 * component has been added to an object.
 */
using Newtonsoft.Json.Linq;

namespace Shell.Tests.Events;

public sealed class TimeManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Before_any_refresh_the_server_time_is_the_device_utc_time()
    {
        // The range of one second each way covers a second boundary falling between this read and
        // the one inside the property.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(TimeManager.ServerTimestamp, now - 1, now + 1);
    }

    /// <summary>
    /// Elapsed time is the difference of whole-second readings, not a truncated difference: 0.3 +
    /// 12.4 = 12.7 s reads as 12, 7.5 s later 20.2 reads as 20, so 8 seconds are added where
    /// truncating 7.5 would give 7.
    /// </summary>
    [Fact]
    public void After_an_answer_the_clock_runs_on_real_time_in_whole_seconds()
    {
        _host.Step(0.3f);
        for (int i = 0; i < 124; i++) _host.Step(0.1f);
        Assert.InRange(Time.RealtimeSinceStartup, 12.6f, 12.8f);
        bool called = false;
        // The array holds the status, the Unix time and the hour offset that ServerDateTime adds.
        TimeManager.Apply(new JArray(1, 1_700_000_000L, 8), () => called = true);
        Assert.True(called);
        for (int i = 0; i < 75; i++) _host.Step(0.1f);
        Assert.InRange(Time.RealtimeSinceStartup, 20.1f, 20.3f);
        Assert.Equal(1_700_000_008L, TimeManager.ServerTimestamp);
        Assert.Equal(TimeParse.Timestamp2DateTime(1_700_000_008L).AddHours(8), TimeManager.ServerDateTime);
    }

    [Fact]
    public void A_failed_answer_leaves_the_clock_and_skips_the_callback()
    {
        bool called = false;
        TimeManager.Apply(new JArray(-1, "no time for you"), () => called = true);
        Assert.False(called);
        Assert.Equal(0, TimeManager.lastTimeStamp);
    }

    /// <summary>
    /// Forty frames of 0.25 s span 10 s. The seconds must form an unbroken run without repeats, and
    /// 10 or 11 are accepted because the starting second may be reported too.
    /// </summary>
    [Fact]
    public void Seconds_tick_once_per_new_second_and_the_schedule_tick_every_tenth_frame()
    {
        new GameObject("clock").AddComponent<TimeManager>();
        TimeManager.Apply(new JArray(1, 5000L, 0), null);
        var seconds = new List<long>();
        var frames = new List<int>();
        TimeManager.TimePassSecond.AddListener(seconds.Add);
        TimeManager.TimePass.AddListener(_ => frames.Add(Time.FrameCount));
        for (int i = 0; i < 40; i++) _host.Step(0.25f);
        Assert.Equal(new[] { 10, 20, 30, 40 }, frames);
        Assert.Equal(seconds.Distinct().Count(), seconds.Count);
        Assert.Equal(Enumerable.Range(0, seconds.Count).Select(i => seconds[0] + i), seconds);
        Assert.InRange(seconds.Count, 10, 11);
    }

    /// <summary>
    /// Without hours the hour part is dropped, not folded into minutes; with hours it may pass 24,
    /// as 90000 s is 25 h.
    /// </summary>
    [Theory]
    [InlineData(3725L, true, "01:02:05")]
    [InlineData(3725L, false, "02:05")]
    [InlineData(90000L, true, "25:00:00")]
    [InlineData(59L, false, "00:59")]
    public void Countdowns(long seconds, bool hasHours, string text) => Assert.Equal(text, TimeParse.Seconds2Countdown(seconds, hasHours));

    [Fact]
    public void Texts_and_date_times_convert_to_unix_time()
    {
        Assert.Equal(1_704_067_200L, TimeParse.String2Timestamp("20240101 00:00:00"));
        Assert.Equal(1_704_067_200L, TimeParse.String2Timestamp("20240101", TimeParse.SHORTDATEFORMAT));
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), TimeParse.TimeStamp2CertainDate(1_704_067_200L, 8));
        // One second before the epoch gives -1, so here -1 is a valid time and not an error mark.
        Assert.Equal(-1L, TimeParse.DateTime2TimeStamp(new DateTime(1969, 12, 31, 23, 59, 59)));
    }
}

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_the_component_the_instance_is_an_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => _Scheduler.Instance);
        Assert.Equal("The _Scheduler hasn't inited", e.Message);
    }

    [Fact]
    public void Next_frame_and_delayed_calls_and_a_stopped_one_never_runs()
    {
        new GameObject("s").AddComponent<_Scheduler>();
        var calls = new List<string>();
        _Scheduler.Instance.PerformInNextFrame(() => calls.Add("next"));
        _Scheduler.Instance.PerformWithDelay(1f, () => calls.Add("delay"));
        var stopped = _Scheduler.Instance.PerformWithDelay(0.5f, () => calls.Add("stopped"));
        // Stopping takes the handle that PerformWithDelay returned and happens before any frame
        // runs, well ahead of the 0.5 s due time.
        _Scheduler.Instance.Stop(stopped);
        _host.Step(0.1f);
        _host.Step(0.1f);
        Assert.Equal(new[] { "next" }, calls);
        // Brings the total to about 1.2 s, past both delays, so the missing "stopped" entry is due
        // to Stop alone.
        for (int i = 0; i < 10; i++) _host.Step(0.1f);
        Assert.Equal(new[] { "next", "delay" }, calls);
    }
}
