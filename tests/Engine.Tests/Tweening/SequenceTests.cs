/*
 * Tests how sequences place tweens, intervals and callbacks on one timeline and play them. A
 * sequence is built first, then the host is stepped and the Box values or the CallLog order are
 * checked. Once appended, a tween is driven by its sequence and not by itself, which the tests on
 * ownership, killing and pausing rely on. Linear easing makes the expected values simple fractions
 * of the elapsed time.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A power of two, so adding up steps is exact in floating point and frames land precisely on
    /// boundaries such as 0.25 and 0.5.
    /// </summary>
    private const float Dt = 0.125f;

    [Theory]
    [InlineData(0.6f, 2f)]   // 0.6 + 2 - 0.6 rounds to a hair below 2 in single precision
    [InlineData(0.5f, 2f)]
    [InlineData(0.1f, 0.7f)]
    public void The_last_tween_of_a_sequence_completes_and_reaches_its_end_value(float interval, float duration)
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        int completed = 0;
        Tweens.Sequence().AppendInterval(interval).Append(box.To(10f, duration).SetEase(Ease.Linear).OnComplete(() => completed++));
        // Runs half a second past the end, so a tween that misses its end through rounding shows
        // up as zero completions. The end value is compared without tolerance.
        host.RunFor(interval + duration + 0.5f, 0.05f);
        Assert.Equal(1, completed);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Appended_tweens_play_one_after_another_and_chain_their_values()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var seq = Tweens.Sequence()
            .Append(box.To(4f, 0.5f).SetEase(Ease.Linear))
            .Append(box.To(0f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1f, seq.Duration);
        // 0.25 s is half of the first tween, so 0 to 4 reads 2.
        host.Run(2, Dt);
        Assert.Equal(2f, box.Value, 4);
        host.Run(3, Dt); // 0.125 into the second tween, which starts from 4
        Assert.Equal(3f, box.Value, 4);
        host.Run(3, Dt);
        Assert.Equal(0f, box.Value, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_starts_with_the_last_added_tween_and_Insert_at_its_time()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // The interval puts a at 0.25 to 0.75. Join gives b the same start, so it ends at 0.5, and
        // Insert puts c at 0.5 to 1.5. The duration is the latest end, 1.5, not the sum of the
        // parts.
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(a.To(1f, 0.5f).SetEase(Ease.Linear))
            .Join(b.To(1f, 0.25f).SetEase(Ease.Linear))
            .Insert(0.5f, c.To(1f, 1f).SetEase(Ease.Linear));
        Assert.Equal(1.5f, seq.Duration);
        host.Run(2, Dt); // 0.25: a and b start now
        Assert.Equal(0f, a.Value);
        Assert.Equal(0f, b.Value);
        host.Run(2, Dt); // 0.5
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(1f, b.Value, 4);
        Assert.Equal(0f, c.Value, 4);
        host.Run(4, Dt); // 1.0
        Assert.Equal(1f, a.Value, 4);
        Assert.Equal(0.5f, c.Value, 4);
    }

    [Fact]
    public void Intervals_and_prepends_shift_the_timeline()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        // The prepended interval moves the tween from 0 to 0.5, so it ends at 0.75 together with
        // its callback. The prepended callback sits at time 0 and adds no length.
        var seq = Tweens.Sequence()
            .Append(box.To(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(log.Add("after tween"))
            .PrependInterval(0.5f)
            .PrependCallback(log.Add("first"));
        Assert.Equal(0.75f, seq.Duration);
        host.Run(1, Dt);
        Assert.Equal(new[] { "first" }, log.Calls);
        host.Run(4, Dt); // 0.625
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Single(log.Calls);
        host.Run(1, Dt);
        Assert.Equal(new[] { "first", "after tween" }, log.Calls);
    }

    /// <summary>
    /// The callbacks are inserted out of order on purpose: the log must follow timeline positions,
    /// not the order of the calls. The tween ends at 0.25, so its completion falls between c0.2 and
    /// c0.3.
    /// </summary>
    [Fact]
    public void Callbacks_run_once_in_time_order_even_when_a_frame_jumps_past_them()
    {
        using var host = HeadlessHost.CreateTemp();
        var log = new CallLog();
        var box = new Box();
        Tweens.Sequence()
            .Append(box.To(1f, 0.25f).OnStart(log.Add("tween start")).OnComplete(log.Add("tween complete")))
            .InsertCallback(0.2f, log.Add("c0.2"))
            .InsertCallback(0.3f, log.Add("c0.3"))
            .InsertCallback(0.1f, log.Add("c0.1"))
            .OnStart(log.Add("seq start")).OnComplete(log.Add("seq complete"));
        host.Step(1f / 3f); // one frame passes everything
        Assert.Equal(new[] { "seq start", "tween start", "c0.1", "c0.2", "tween complete", "c0.3", "seq complete" }, log.Calls);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Relative_tween_in_a_sequence_reads_its_start_when_reached()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(1f);
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(box.To(2f, 0.5f).SetRelative().SetEase(Ease.Linear));
        host.Run(2, Dt);
        // The start value is read when the tween is reached at 0.5 s, so the end is 10 + 2 = 12.
        // Reading it at creation would give 1 + 2 = 3.
        box.Value = 10f; // moved before the relative tween starts
        host.Run(6, Dt);
        Assert.Equal(12f, box.Value, 4);
    }

    [Fact]
    public void Restart_loops_reset_the_nested_tweens_and_fire_callbacks_each_loop()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        var seq = Tweens.Sequence()
            .Append(box.To(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(log.Add("end"))
            .SetLoops(2)
            .OnStepComplete(log.Add("step"));
        // One loop lasts 0.5 s, so 0.625 s is a quarter of the way through the second tween run.
        // The value 0.25 shows that the box went back to 0 first. At the end of a loop the
        // appended callback fires before OnStepComplete.
        host.Run(5, Dt); // 0.125 into loop 2
        Assert.Equal(0.25f, box.Value, 4);
        Assert.Equal(new[] { "end", "step" }, log.Calls);
        host.Run(3, Dt);
        Assert.Equal(1f, box.Value, 4);
        Assert.Equal(new[] { "end", "step", "end", "step" }, log.Calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The second pass mirrors the first: b goes back to 0 before a does, and both finish at their
    /// start values.
    /// </summary>
    [Fact]
    public void Yoyo_loops_play_the_sequence_backwards()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        var b = new Box();
        Tweens.Sequence()
            .Append(a.To(1f, 0.25f).SetEase(Ease.Linear))
            .Append(b.To(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.Run(4, Dt);
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        host.Run(1, Dt); // 0.125 back: b half way down
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Equal(1f, a.Value, 4);
        host.Run(3, Dt);
        Assert.Equal(0f, a.Value, 4);
        Assert.Equal(0f, b.Value, 4);
    }

    [Fact]
    public void Nested_sequences_and_delays_inside_a_sequence()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        // The inner sequence lasts 0.5 s. In the outer one the second tween takes up its delay as
        // well as its duration, so the total is 0.5 + 0.25 + 0.5 = 1.25.
        var inner = Tweens.Sequence().AppendInterval(0.25f).Append(a.To(1f, 0.25f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().Append(inner).Append(a.To(0f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear));
        Assert.Equal(1.25f, outer.Duration);
        // 0.375 s is halfway through the inner tween, which spans 0.25 to 0.5.
        host.Run(3, Dt);
        Assert.Equal(0.5f, a.Value, 4);
        host.Run(3, Dt); // 0.75: in the delay of the second tween
        Assert.Equal(1f, a.Value, 4);
        // At 1.0 s the second tween, which moves from 0.75 to 1.25, is halfway from 1 to 0.
        host.Run(2, Dt);
        Assert.Equal(0.5f, a.Value, 4);
    }

    [Fact]
    public void Kill_by_target_reaches_tweens_nested_in_a_sequence()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("cell");
        var other = new Box();
        var moving = go.Transform.DOScaleZ(5f, 0.5f);
        var seq = Tweens.Sequence().Append(moving).Join(other.To(1f, 0.5f).SetEase(Ease.Linear));
        host.Step(Dt);
        Assert.True(Tweens.IsTweening(go.Transform));
        // The count is 1 because only the nested scale tween has this target. The sequence stays
        // active and keeps driving the joined tween, which reaches 0.375 / 0.5 = 0.75.
        Assert.Equal(1, go.Transform.DOKill());
        float z = go.Transform.LocalScale.Z;
        host.Run(2, Dt);
        Assert.Equal(z, go.Transform.LocalScale.Z);
        Assert.Equal(0.75f, other.Value, 4);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Complete_and_Kill_of_a_sequence()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        var log = new CallLog();
        var child = a.To(3f, 1f);
        var seq = Tweens.Sequence().AppendInterval(1f).Append(child).AppendCallback(log.Add("cb")).OnComplete(log.Add("complete"));
        // Called before any frame has run, so this one call must apply the child's end value, fire
        // the callbacks on the timeline and then OnComplete, and deactivate the child too.
        seq.Complete();
        Assert.Equal(3f, a.Value);
        Assert.Equal(new[] { "cb", "complete" }, log.Calls);
        Assert.False(seq.IsActive);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_is_skipped()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("gone");
        var box = new Box();
        var seq = Tweens.Sequence()
            .Append(go.Transform.DOMoveY(3f, 0.25f))
            .Append(box.To(1f, 0.25f).SetEase(Ease.Linear));
        // Destroyed at once, before the first frame, so the move tween never has a live target. It
        // must not keep the box tween behind it from finishing or the sequence from ending.
        EngineObject.DestroyImmediate(go);
        host.Run(4, Dt);
        Assert.Equal(1f, box.Value, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_started_sequence_cannot_change_and_a_tween_belongs_to_one_sequence()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var t = box.To(1f, 1f);
        var seq = Tweens.Sequence().Append(t);
        // The tween already belongs to seq, and a second owner would drive the same value twice.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(t));
        // The first step starts the sequence, and from then on its timeline is fixed.
        host.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // Also kills the tween before Append receives it, so this checks that a dead tween is
        // refused.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(box.To(2f, 1f).Also(x => x.Kill())));
    }

    [Fact]
    public void Nested_tweens_do_not_run_on_their_own()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var t = box.To(1f, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().AppendInterval(0.5f).Append(t);
        t.Complete(); // ignored: the sequence drives it
        host.Run(2, Dt);
        Assert.Equal(0f, box.Value);
        // Only the sequence is counted; the nested tween is not active on its own account.
        Assert.Equal(1, Tweens.TotalActive());
        seq.Pause();
        // Without the pause, 0.75 s would have passed and the box would be at 0.5.
        host.Run(4, Dt);
        Assert.Equal(0f, box.Value);
    }
}

internal static class TweenTestExtensions
{
    /// <summary>
    /// Runs the action on the value and returns that same value, so a step can be slipped into the
    /// middle of an expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
