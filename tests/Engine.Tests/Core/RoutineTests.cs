/*
 * Drives coroutines by hand: frames pass only when a test calls Step or Run on its host, so the
 * expected counts are exact. Local iterator functions add to a list or counter, and the test
 * compares that record after a known number of frames. StartCoroutine itself runs a routine up to
 * its first yield, so a routine that yields null has run once more than the frames stepped.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host and
    /// Dispose closes it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour { }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    private sealed class Op : AsyncOperation
    {
        /// <summary>
        /// Lets a test finish the operation at a frame of its choosing.
        /// </summary>
        public void Done() => Finish();
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        var log = new List<int>();
        IEnumerator R() { for (int i = 0; ; i++) { log.Add(i); yield return null; } }
        NewRunner().StartCoroutine(R());
        Assert.Equal(new[] { 0 }, log);
        // The 0 was logged inside StartCoroutine; the three frames add 1, 2 and 3.
        _host.Run(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, log);
    }

    [Fact]
    public void Wait_for_seconds_follows_scaled_time_and_realtime_ignores_scale()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = true; }
        var r = NewRunner();
        r.StartCoroutine(Scaled());
        r.StartCoroutine(Real());
        // At half scale, one scaled second takes 20 steps of 0.1 s. Checking at 15 and 21 steps
        // keeps clear of rounding at the exact boundary.
        Time.TimeScale = 0.5f;
        _host.Run(15, 0.1f); // 1.5 s real, 0.75 s scaled
        Assert.True(realDone);
        Assert.False(scaledDone);
        _host.Run(6, 0.1f);  // 2.1 s real, 1.05 s scaled
        Assert.True(scaledDone);
    }

    [Fact]
    public void Wait_until_async_operation_and_nested_routines()
    {
        var log = new List<string>();
        bool gate = false;
        var op = new Op();
        IEnumerator Inner() { log.Add("inner-start"); yield return null; log.Add("inner-end"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            yield return op;
            log.Add("op");
            yield return Inner();
            log.Add("after-inner");
        }
        NewRunner().StartCoroutine(Outer());
        _host.Run(3);
        Assert.Empty(log);
        gate = true;
        _host.Step(0.1f);
        Assert.Equal(new[] { "gate" }, log);
        // Two frames pass with the operation unfinished and add nothing. After Done, the next step
        // resumes the outer routine and starts the inner one within the same frame.
        _host.Run(2);
        op.Done();
        _host.Step(0.1f);
        Assert.Equal(new[] { "gate", "op", "inner-start" }, log);
        // The inner routine ends and the outer one goes on in the same frame, so finishing a
        // nested routine costs no extra frame.
        _host.Step(0.1f);
        Assert.Equal(new[] { "gate", "op", "inner-start", "inner-end", "after-inner" }, log);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_to_finish()
    {
        var log = new List<string>();
        var r = NewRunner();
        IEnumerator Child() { yield return new WaitForSeconds(0.25f); log.Add("child"); }
        IEnumerator Parent() { yield return r.StartCoroutine(Child()); log.Add("parent"); }
        r.StartCoroutine(Parent());
        // Only 0.2 s have passed here, short of the child's 0.25 s; the three further steps bring
        // the time to 0.5 s.
        _host.Run(2, 0.1f);
        Assert.Empty(log);
        _host.Run(3, 0.1f);
        Assert.Equal(new[] { "child", "parent" }, log);
    }

    [Fact]
    public void Stop_by_handle_and_by_destroying_the_owner()
    {
        int a = 0, b = 0;
        IEnumerator CountA() { while (true) { a++; yield return null; } }
        IEnumerator CountB() { while (true) { b++; yield return null; } }
        var r = NewRunner();
        var ha = r.StartCoroutine(CountA());
        r.StartCoroutine(CountB());
        _host.Run(2);
        r.StopCoroutine(ha);
        Assert.False(ha.IsRunning);
        _host.Run(2);
        // The first counter ran once at the start and in two frames before its stop, giving 3. The
        // second ran at the start and in four frames, giving 5.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        EngineObject.Destroy(r.GameObject);
        _host.Run(3);
        Assert.Equal(6, b); // ran in the frame of the destroy, then stopped
        // Stopped routines must also leave the loop's own count, not merely cease to run.
        Assert.Equal(0, _host.Loop.RoutineCount);
    }

    [Fact]
    public void Exception_in_a_routine_ends_it_and_is_logged()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        int after = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        IEnumerator Good() { while (true) { after++; yield return null; } }
        var r = NewRunner();
        r.StartCoroutine(Bad());
        r.StartCoroutine(Good());
        _host.Run(3);
        Assert.Single(logged);
        Assert.Contains("routine failed", logged[0]);
        // The good routine ran at its start and in all three frames, so the exception thrown in
        // the first frame did not cut that frame short for it.
        Assert.Equal(4, after);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_fails()
    {
        var r = NewRunner();
        r.GameObject.SetActive(false);
        // The body does nothing and cannot throw, so the exception has to come from
        // StartCoroutine.
        IEnumerator R() { yield break; }
        Assert.Throws<InvalidOperationException>(() => r.StartCoroutine(R()));
    }
}
