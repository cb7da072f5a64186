/*
 * Checks single tweens against a headless engine host: each test creates a host, starts a tween on
 * a local value, steps a fixed number of frames and compares the value or the recorded callbacks
 * with numbers worked out by hand. Tweens do not advance on their own; they move only when the
 * host runs frames. The cases cover easing, delays, loops, callback order, retargeting and time
 * scale, then value types other than float. Most lines of arithmetic rest on the shared frame
 * length, so changing it means working out the expected values again.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// One eighth is exact in binary floating point, so sums of frames hit limits such as 0.5 s and
    /// 1 s exactly. A step like 0.1 would drift and could finish a tween one frame early or late.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// Expected values are ten times the eased progress. InCubic after 2 frames gives 0.25 cubed,
    /// 0.015625, so 0.15625; OutBack at half time gives 1.0876975, which shows that values may
    /// overshoot the end and are not clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2, 2.5f)]
    [InlineData(Ease.Linear, 4, 5f)]
    [InlineData(Ease.Linear, 8, 10f)]
    [InlineData(Ease.InQuad, 4, 2.5f)]
    [InlineData(Ease.OutQuad, 4, 7.5f)]
    [InlineData(Ease.InOutSine, 4, 5f)]
    [InlineData(Ease.OutBack, 4, 10.876975f)]
    [InlineData(Ease.InCubic, 2, 0.15625f)]
    public void Value_follows_the_ease_over_time(Ease ease, int frames, float expected)
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        box.To(10f, 1f).SetEase(ease);
        // 0.125 s frames on a 1 s tween: frame count / 8 is the normalised time.
        host.Run(frames, Dt);
        Assert.Equal(expected, box.Value, 3);
    }

    /// <summary>
    /// The default ease is taken when a tween is created, not when it first runs: a has not moved
    /// yet when the default changes, but still follows out quad, 1 - 0.5 * 0.5 = 0.75, while b is
    /// linear at 0.5.
    /// </summary>
    [Fact]
    public void Default_ease_is_out_quad_and_can_be_changed()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        a.To(1f, 1f);
        Tweens.DefaultEase = Ease.Linear;
        var b = new Box();
        b.To(1f, 1f);
        host.Run(4, Dt);
        Assert.Equal(0.75f, a.Value, 4);
        Assert.Equal(0.5f, b.Value, 4);
    }

    [Fact]
    public void Custom_ease_function_shapes_the_progress()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        // The function receives normalised time, so half way gives 0.5 cubed, 0.125, and 0.125 * 8
        // = 1.
        box.To(8f, 1f).SetEase(t => t * t * t);
        host.Run(4, Dt);
        Assert.Equal(1f, box.Value, 4);
        host.Run(4, Dt);
        Assert.Equal(8f, box.Value, 4);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(0f);
        var log = new CallLog();
        // OnStart and the reading of the start value both wait for the delay. With no time left
        // over on the fourth frame the value is still 2; four frames later it is 2 + (10 - 2) *
        // 0.5 = 6.
        var t = box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(log.Add("start"));
        host.Run(3, Dt); // 0.375 s: still waiting
        Assert.Empty(log.Calls);
        Assert.Equal(0f, t.Elapsed);
        box.Value = 2f;  // changed during the delay: becomes the start
        host.Run(1, Dt); // delay over at exactly 0.5 s
        Assert.Equal(new[] { "start" }, log.Calls);
        Assert.Equal(2f, box.Value, 4);
        host.Run(4, Dt);
        Assert.Equal(6f, box.Value, 4);
    }

    [Fact]
    public void Delay_leftover_time_carries_into_the_tween()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        // The delay ends in the middle of the third frame. Dropping the remaining 0.075 s would
        // make delayed tweens end late by up to a frame.
        var t = box.To(1f, 1f).SetEase(Ease.Linear).SetDelay(0.3f);
        host.Run(3, Dt); // 0.375 s: 0.075 s past the delay
        Assert.Equal(0.075f, t.Elapsed, 4);
        Assert.Equal(0.075f, box.Value, 4);
    }

    [Fact]
    public void Callbacks_run_in_order_start_and_complete_once()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        box.To(1f, 0.5f)
            .OnStart(log.Add("start")).OnUpdate(log.Add("update"))
            .OnStepComplete(log.Add("step")).OnComplete(log.Add("complete")).OnKill(log.Add("kill"));
        // The tween needs only four frames; the other six show that nothing fires again after
        // completion. The last update comes before step, complete and kill.
        host.Run(10, Dt);
        Assert.Equal(new[] { "start", "update", "update", "update", "update", "step", "complete", "kill" }, log.Calls);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        // The step callback also fires for the final loop, just before complete, hence three steps
        // for three loops.
        var t = box.To(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(log.Add("step")).OnComplete(log.Add("complete"));
        host.Run(5, Dt); // 0.625 s: 0.125 into loop 2
        Assert.Equal(0.25f, box.Value, 4);
        Assert.Equal(1, t.CompletedLoops);
        host.Run(7, Dt); // 1.5 s: done
        Assert.Equal(1f, box.Value, 4);
        Assert.Equal(new[] { "step", "step", "step", "complete" }, log.Calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        // The loop count includes the way back, so two loops of 0.5 s are one round trip ending at
        // the start value. The fifth frame is a quarter into the return: 1 - 0.25 = 0.75.
        box.To(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.Run(2, Dt);
        Assert.Equal(0.5f, box.Value, 4);
        host.Run(2, Dt);
        Assert.Equal(1f, box.Value, 4);
        host.Run(1, Dt);
        Assert.Equal(0.75f, box.Value, 4);
        host.Run(3, Dt);
        Assert.Equal(0f, box.Value, 4);
    }

    [Fact]
    public void Yoyo_plays_the_ease_mirrored_on_the_way_back()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        box.To(1f, 0.5f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Run(2, Dt);
        float forward = box.Value;
        // Six frames are 0.75 s, half way back. Mirroring gives 0.25 again; easing the return as a
        // fresh tween from 1 to 0 would give 0.75 here.
        host.Run(4, Dt); // the same point of the way back
        Assert.Equal(forward, box.Value, 4);
        Assert.Equal(0.25f, forward, 4);
    }

    [Fact]
    public void Incremental_loops_keep_adding_the_change()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(1f);
        // Each loop adds the change of 2: 1 to 3, 3 to 5, then 5 to 7.
        box.To(3f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        host.Run(6, Dt); // 0.75 s: halfway through loop 2 -> 3 + 1
        Assert.Equal(4f, box.Value, 4);
        host.Run(6, Dt);
        Assert.Equal(7f, box.Value, 4);
    }

    [Fact]
    public void Infinite_loops_never_complete_until_told()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        // A loop count of -1 means endless. 41 frames are 5.125 s, which is 20 loops of 0.25 s and
        // half of the next. Complete then jumps to the end value and fires the callback at once,
        // without another frame.
        var t = box.To(1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(log.Add("complete"));
        host.Run(41, Dt);
        Assert.True(t.IsPlaying);
        Assert.Equal(20, t.CompletedLoops);
        Assert.Equal(0.5f, box.Value, 4);
        t.Complete();
        Assert.Equal(1f, box.Value, 4);
        Assert.Equal(new[] { "complete" }, log.Calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(5f);
        // EndValue is reported as the absolute target once the tween has started: 5 - 2 = 3, not
        // the offset passed in.
        var t = box.To(-2f, 0.5f).SetRelative();
        host.Run(4, Dt);
        Assert.Equal(3f, box.Value, 4);
        Assert.Equal(5f, t.StartValue);
        Assert.Equal(3f, t.EndValue);
    }

    [Fact]
    public void Snapping_rounds_to_whole_numbers()
    {
        using var host = HeadlessHost.CreateTemp();
        var seen = new List<float>();
        var box = new Box();
        // The callback reads the box after the rounded value was written. The 2.5 case tells the
        // rounding modes apart, as rounding to even would give 2.
        box.To(10f, 1f).SetEase(Ease.Linear).SetSnapping().OnUpdate(() => seen.Add(box.Value));
        host.Run(3, Dt);
        Assert.Equal(new[] { 1f, 3f, 4f }, seen); // 1.25, 2.5 and 3.75 rounded, halves away from zero
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_plays_to_the_current_one()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(4f);
        // Without an argument, From swaps the ends: the value given to To becomes the start, and
        // the current 4 becomes the end.
        box.To(0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, box.Value);
        host.Run(4, Dt);
        Assert.Equal(2f, box.Value, 4);

        var other = new Box(1f);
        // The start given here is relative to the current value, 1 + 3 = 4, and the 99 passed to
        // To plays no part, since the tween runs back to 1.
        other.To(99f, 1f).SetEase(Ease.Linear).From(3f, isRelative: true);
        Assert.Equal(4f, other.Value);
        host.Run(8, Dt);
        Assert.Equal(1f, other.Value, 4);
    }

    [Fact]
    public void ChangeEndValue_redirects_a_running_tween()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var t = box.To(10f, 1f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        // Changing the end keeps the start value and the elapsed time, so the value jumps to the
        // new line: 20 * 0.75 = 15 after six frames.
        t.ChangeEndValue(20f);
        host.Run(2, Dt);
        Assert.Equal(15f, box.Value, 4); // 0.75 of the way from 0 to 20

        // Snapping makes the current 15 the new start but does not rewind time, so the next frame
        // is at 0.875 and leaves one eighth of 15.
        t.ChangeEndValue(0f, snapStartValue: true);
        host.Run(1, Dt);
        Assert.Equal(15f * 0.125f, box.Value, 4); // from 15 towards 0 at 0.875
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var host = HeadlessHost.CreateTemp();
        Time.TimeScale = 0f;
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f).SetEase(Ease.Linear);
        // Passing true selects unscaled time. At scale 0 only this tween moves; at scale 2 one
        // frame adds 0.25 to the other and still 0.125 here.
        unscaled.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Run(4, Dt);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);

        Time.TimeScale = 2f;
        host.Run(1, Dt);
        Assert.Equal(0.25f, scaled.Value, 4);
        Assert.Equal(0.625f, unscaled.Value, 4);
    }

    [Fact]
    public void Zero_duration_tween_completes_at_the_first_step()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        box.To(3f, 0f).OnStart(log.Add("start")).OnComplete(log.Add("complete"));
        // Even with no duration nothing is written at creation; the value waits for the first
        // step.
        Assert.Equal(0f, box.Value);
        host.Step(Dt);
        Assert.Equal(3f, box.Value);
        Assert.Equal(new[] { "start", "complete" }, log.Calls);
    }

    [Fact]
    public void Int_vector_and_colour_values_interpolate()
    {
        using var host = HeadlessHost.CreateTemp();
        int i = 0;
        var v = System.Numerics.Vector2.Zero;
        var c = Color.Black;
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new System.Numerics.Vector2(4, -8), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);
        // Two frames are a quarter of the way. Alpha is 1 in both colours, so it must stay 1.
        host.Run(2, Dt);
        Assert.Equal(3, i); // 2.5 rounds away from zero
        Assert.Equal(new System.Numerics.Vector2(1, -2), v);
        Assert.Equal(0.25f, c.G, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Alpha_tween_keeps_the_other_channels()
    {
        using var host = HeadlessHost.CreateTemp();
        var c = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Each step reads the colour anew and replaces only alpha, so the red written half way
        // through survives.
        Tweens.ToAlpha(() => c, x => c = x, 0f, 1f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        c.R = 0.9f; // changes of the other channels during the tween are kept
        host.Run(2, Dt);
        Assert.Equal(0.9f, c.R);
        Assert.Equal(0.4f, c.G);
        Assert.Equal(0.25f, c.A, 4);
    }

    [Fact]
    public void String_tween_types_the_text_in()
    {
        using var host = HeadlessHost.CreateTemp();
        string s = "";
        // Only the four visible characters count towards progress. Half way shows two of them, and
        // the closing tag is added so the markup stays balanced.
        Tweens.To(() => s, x => s = x, "<b>abcd</b>", 1f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        Assert.Equal("<b>ab</b>", s);
        host.Run(4, Dt);
        Assert.Equal("<b>abcd</b>", s);
    }
}
