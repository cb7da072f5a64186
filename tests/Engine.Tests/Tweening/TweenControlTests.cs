/*
 * Tests the control calls on tweens: complete, kill, pause, rewind, restart and goto, plus killing
 * by target or id. It also covers what ends or disturbs a tween from outside, such as a destroyed
 * target, a throwing delegate or a new host. Tweens advance only when the host steps, so a control
 * call that changes a Box between steps has done so immediately. CallLog records which callbacks
 * ran and in what order.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenControlTests
{
    private const float Dt = 0.125f;

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_OnComplete_once()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        // The 5 s delay is much longer than the test runs, so reaching the end shows that Complete
        // skips the delay as well. OnStart still fires, before OnComplete.
        var t = box.To(10f, 1f).SetDelay(5f).OnStart(log.Add("start")).OnComplete(log.Add("complete")).OnKill(log.Add("kill"));
        t.Complete();
        Assert.Equal(10f, box.Value);
        // The tween has already finished, so a second call must not run the callbacks again.
        t.Complete();
        host.Run(3, Dt);
        Assert.Equal(new[] { "start", "complete", "kill" }, log.Calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_OnComplete()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        var t = box.To(10f, 1f).SetEase(Ease.Linear).OnComplete(log.Add("complete")).OnKill(log.Add("kill"));
        host.Run(4, Dt);
        // Stopped at 0.5 s, so the box stays at 5 of 10. The second Kill must not fire OnKill
        // again, and the later frames must not move the value.
        t.Kill();
        t.Kill();
        host.Run(8, Dt);
        Assert.Equal(5f, box.Value, 4);
        Assert.Equal(new[] { "kill" }, log.Calls);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Kill_with_complete_first_jumps_to_the_end()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var log = new CallLog();
        var t = box.To(10f, 1f).OnComplete(log.Add("complete")).OnKill(log.Add("kill"));
        host.Step(Dt);
        // Completing comes before killing, so OnComplete is logged ahead of OnKill.
        t.Kill(complete: true);
        Assert.Equal(10f, box.Value);
        Assert.Equal(new[] { "complete", "kill" }, log.Calls);
    }

    [Fact]
    public void Pause_holds_and_Play_continues()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var t = box.To(1f, 1f).SetEase(Ease.Linear);
        host.Run(2, Dt);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Paused time does not count: the box stays at 0.25 for these 0.5 s, and after Play it
        // needs only 0.25 s more to reach 0.5.
        host.Run(4, Dt);
        Assert.Equal(0.25f, box.Value, 4);
        t.Play();
        host.Run(2, Dt);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Rewind_and_Restart_go_back_to_the_start_value()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box(2f);
        var log = new CallLog();
        // Auto-kill is turned off because Rewind and Restart are used after the end, when the
        // tween would otherwise be gone.
        var t = box.To(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnStart(log.Add("start")).OnComplete(log.Add("complete"));
        host.Run(8, Dt);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive); // AutoKill off keeps it
        // Puts back the start value at once and leaves the tween paused, so the frames that follow
        // change nothing.
        t.Rewind();
        Assert.Equal(2f, box.Value);
        Assert.False(t.IsPlaying);
        host.Run(2, Dt);
        Assert.Equal(2f, box.Value);
        t.Restart();
        // Halfway again from the original start: 2 + (10 - 2) / 2 = 6.
        host.Run(4, Dt);
        Assert.Equal(6f, box.Value, 4);
        host.Run(4, Dt);
        // OnStart belongs to the first start only, while OnComplete fires at the end of each run.
        Assert.Equal(new[] { "start", "complete", "complete" }, log.Calls);
    }

    [Fact]
    public void Goto_moves_to_a_time_and_pauses_unless_asked_to_play()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        var t = box.To(8f, 1f).SetEase(Ease.Linear);
        // The value changes within the call, without a frame: half of 8 is 4. The tween is then
        // paused, so the next run leaves it there.
        t.Goto(0.5f);
        Assert.Equal(4f, box.Value);
        host.Run(2, Dt);
        Assert.Equal(4f, box.Value);
        // Goes back to 0.25 s and plays on for another 0.25 s, which gives 4 again, this time by
        // playing.
        t.Goto(0.25f, andPlay: true);
        host.Run(2, Dt);
        Assert.Equal(4f, box.Value, 4);
    }

    [Fact]
    public void Kill_by_target_or_id_kills_only_those()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new Box();
        var b = new Box();
        // SetTarget lets a kill by object find the tween. Two share target a, so that kill returns
        // 2 and leaves the one on b alone.
        var ta1 = a.To(1f, 1f).SetTarget(a);
        var ta2 = a.To(1f, 1f).SetTarget(a);
        var tb = b.To(1f, 1f).SetTarget(b).SetId("fade");
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(ta1.IsActive);
        Assert.False(ta2.IsActive);
        Assert.True(tb.IsActive);
        Assert.False(Tweens.IsTweening(a));
        // Finds the tween by its id and finishes it first, so b ends at 1 instead of staying at
        // its start.
        Assert.Equal(1, Tweens.Kill("fade", complete: true));
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, Tweens.TotalActive());
    }

    [Fact]
    public void DOKill_on_an_object_kills_its_tweens_and_KillAll_kills_the_rest()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("mover");
        var t = go.Transform.DOMove(new Vector3(5, 0, 0), 1f);
        // This tween has a different target, so it survives DOKill and is the single one counted
        // by KillAll.
        var other = new Box().To(1f, 1f);
        Assert.Equal(1, go.Transform.DOKill());
        Assert.False(t.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(other.IsActive);
    }

    [Fact]
    public void A_destroyed_target_kills_the_tween_silently()
    {
        using var host = HeadlessHost.CreateTemp();
        var errors = new List<string>();
        EngineLog.MessageReceived += (msg, _, type) => { if (type is LogType.Error or LogType.Exception) errors.Add(msg); };
        var go = new GameObject("doomed");
        var log = new CallLog();
        var t = go.Transform.DOMoveX(10f, 1f).OnComplete(log.Add("complete"));
        // One frame runs first, so the tween is already under way when its target goes.
        host.Step(Dt);
        EngineObject.Destroy(go);
        // 1.25 s is longer than the tween, so OnComplete would have been logged had it kept
        // running.
        host.Run(10, Dt);
        Assert.False(t.IsActive);
        Assert.Empty(log.Calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_its_tween_killed_while_others_go_on()
    {
        using var host = HeadlessHost.CreateTemp();
        var errors = new List<string>();
        EngineLog.MessageReceived += (msg, _, type) => { if (type == LogType.Exception) errors.Add(msg); };
        // The getter works and the setter throws when a value is written. The tween is killed on
        // that failure, so two frames log one exception, not two.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = new Box();
        good.To(1f, 1f).SetEase(Ease.Linear);
        host.Run(2, Dt);
        Assert.False(bad.IsActive);
        Assert.Single(errors);
        Assert.Equal(0.25f, good.Value, 4);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on()
    {
        using var host = HeadlessHost.CreateTemp();
        int errors = 0;
        EngineLog.MessageReceived += (_, _, type) => { if (type == LogType.Exception) errors++; };
        var box = new Box();
        var log = new CallLog();
        // Unlike a throwing setter, a throwing callback does not end the tween: it still reaches
        // its end value and runs OnComplete.
        box.To(1f, 0.25f).OnStart(() => throw new Exception("start failed")).OnComplete(log.Add("complete"));
        host.Run(2, Dt);
        Assert.Equal(1, errors);
        Assert.Equal(1f, box.Value);
        Assert.Equal(new[] { "complete" }, log.Calls);
    }

    [Fact]
    public void Tweens_created_in_a_callback_start_at_the_next_frame()
    {
        using var host = HeadlessHost.CreateTemp();
        var box = new Box();
        Tweener<float>? second = null;
        // The new tween is created during the frame that ends the first one. The box still reads 1
        // after that frame, so the new tween has not advanced yet.
        box.To(1f, 0.25f).OnComplete(() => second = box.To(3f, 0.5f).SetEase(Ease.Linear));
        host.Run(2, Dt);
        Assert.NotNull(second);
        Assert.Equal(1f, box.Value);
        // Half of the second tween, from 1 to 3, gives 2.
        host.Run(2, Dt);
        Assert.Equal(2f, box.Value, 4);
    }

    [Fact]
    public void A_new_host_drops_old_tweens_and_tweens_run_in_the_new_one()
    {
        var box = new Box();
        Tweener<float> old;
        // The inner scope disposes the first host before the second is created, while the tween is
        // still unfinished.
        using (var first = HeadlessHost.CreateTemp())
        {
            old = box.To(1f, 1f);
            first.Step(Dt);
        }
        using var second = HeadlessHost.CreateTemp();
        Assert.False(old.IsActive);
        // Uses its own Box, so its value cannot be confused with anything the old tween wrote.
        var fresh = new Box();
        fresh.To(1f, 1f).SetEase(Ease.Linear);
        second.Run(4, Dt);
        Assert.Equal(0.5f, fresh.Value, 4);
    }

    [Fact]
    public void WaitForCompletion_resumes_a_routine_after_the_tween()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("runner");
        var runner = go.AddComponent<RoutineRunner>();
        var box = new Box();
        var t = box.To(1f, 0.5f);
        runner.StartCoroutine(WaitThenMark(t, runner));
        // 0.375 s is short of the 0.5 s tween, so the routine must still be waiting. The next
        // three frames pass the end and leave room for the routine to resume.
        host.Run(3, Dt);
        Assert.False(runner.Done);
        host.Run(3, Dt);
        Assert.True(runner.Done);
    }

    /// <summary>
    /// Suspends on the tween's wait object and sets the flag only after resuming, so Done shows
    /// that the wait has ended.
    /// </summary>
    private static System.Collections.IEnumerator WaitThenMark(Tween t, RoutineRunner r)
    {
        yield return t.WaitForCompletion();
        r.Done = true;
    }

    /// <summary>
    /// Gives the coroutine a component to run on and holds the flag that the test reads.
    /// </summary>
    private sealed class RoutineRunner : Behaviour
    {
        public bool Done;
    }
}
