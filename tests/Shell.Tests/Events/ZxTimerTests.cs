/*
 * Checks the polled interval timer in scaled and real time. A timer starts with its first poll,
 * which returns false; later polls return true once the interval has passed and carry the
 * remainder over. DeltaTime then tells how many whole seconds that poll covered. Tests move the
 * host's clock in small frames between the polls.
 */
using Shell.Events;

namespace Shell.Tests.Events;

public class ZxTimerTests
{
    /// <summary>
    /// Splits a span into frames of at most dt, because scaled time limits how much one long frame
    /// may add; 2.5 s becomes ten frames of 0.25 s.
    /// </summary>
    private static void Advance(HeadlessHost host, float seconds, float dt = 0.25f)
    {
        // The small tolerance keeps a rounding remainder from causing one more tiny frame.
        while (seconds > 1e-6f)
        {
            float step = MathF.Min(dt, seconds);
            host.Step(step);
            seconds -= step;
        }
    }

    [Theory]
    [InlineData(ZxTimer.ScaledTimeMode)]
    [InlineData(0)]
    public void First_PerSecond_is_false_then_true_after_one_second(int mode)
    {
        using var host = HeadlessHost.CreateTemp();
        var timer = new ZxTimer(mode);
        Assert.False(timer.PerSecond());
        Advance(host, 0.75f);
        Assert.False(timer.PerSecond());
        Advance(host, 0.25f);
        Assert.True(timer.PerSecond());
        Assert.Equal(1, timer.DeltaTime);
    }

    [Fact]
    public void Second_counts_whole_seconds_and_carries_the_fraction()
    {
        using var host = HeadlessHost.CreateTemp();
        var timer = new ZxTimer(ZxTimer.ScaledTimeMode);
        Assert.False(timer.Second(1));
        Advance(host, 2.5f);
        host.Step(0.2f);                     // 2.7 s after the start
        Assert.True(timer.Second(1));
        // Two of the 2.7 s are reported and 0.7 s stays in the timer for the next polls.
        Assert.Equal(2, timer.DeltaTime);

        host.Step(0.25f);                    // 0.7 + 0.25 < 1
        Assert.False(timer.Second(1));
        // A poll that is not due sets DeltaTime back to 0, so the earlier 2 cannot be read twice.
        Assert.Equal(0, timer.DeltaTime);
        host.Step(0.05f);                    // 0.7 + 0.3 = 1
        Assert.True(timer.Second(1));
        Assert.Equal(1, timer.DeltaTime);
    }

    [Fact]
    public void Second_with_longer_interval_waits_for_it()
    {
        using var host = HeadlessHost.CreateTemp();
        var timer = new ZxTimer(ZxTimer.ScaledTimeMode);
        // The result is ignored; this poll only starts the timer.
        timer.Second(3);
        Advance(host, 2.75f);
        Assert.False(timer.Second(3));
        Advance(host, 0.25f);
        Assert.True(timer.Second(3));
        Assert.Equal(3, timer.DeltaTime);
    }

    [Fact]
    public void AnyTime_fires_twice_per_second_without_drift()
    {
        using var host = HeadlessHost.CreateTemp();
        var timer = new ZxTimer(0);          // real time: frame steps are not clamped
        int fired = 0;
        timer.AnyTime(0.5f);
        // Frames of 0.375 s never land on a half second: a timer that restarted from "now" would
        // fire only every 0.75 s (16 times in 12 s).
        for (int frame = 0; frame < 32; frame++)
        {
            host.Step(0.375f);
            // One poll per frame is enough since a frame is shorter than the interval. The first
            // fires come at 0.75 s and 1.125 s, and 12 s hold 24 half seconds.
            if (timer.AnyTime(0.5f)) fired++;
        }
        Assert.Equal(24, fired);
        Assert.Equal(0, timer.DeltaTime);
    }

    [Fact]
    public void Scaled_mode_follows_time_scale_and_real_mode_does_not()
    {
        using var host = HeadlessHost.CreateTemp();
        var scaled = new ZxTimer(ZxTimer.ScaledTimeMode);
        var real = new ZxTimer(2);
        scaled.PerSecond();
        real.PerSecond();
        // Scaled time stands still from here, while the host's steps still move real time by one
        // second.
        Time.TimeScale = 0f;
        Advance(host, 1f);
        Assert.False(scaled.PerSecond());
        Assert.True(real.PerSecond());
    }

    [Fact]
    public void Clear_restarts_the_timer()
    {
        using var host = HeadlessHost.CreateTemp();
        var timer = new ZxTimer(ZxTimer.ScaledTimeMode);
        timer.PerSecond();
        Advance(host, 2f);
        Assert.True(timer.PerSecond());
        timer.Clear();
        Assert.Equal(0, timer.DeltaTime);
        // Even 5 s of waiting do not count, because a cleared timer has no start time until it is
        // polled.
        Advance(host, 5f);
        Assert.False(timer.PerSecond());     // first call after Clear only starts it
    }
}
