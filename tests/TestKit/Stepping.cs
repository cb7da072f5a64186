using System.Diagnostics;
using Engine;

namespace TestKit;

/// <summary>Frames until a condition holds, bounded by real time (servers and loaders answer on their own threads).</summary>
public static class Stepping
{
    /// <summary>The time limit when a test names none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Steps frames of <paramref name="dt"/> simulated seconds, pausing <paramref name="pause"/>
    /// real milliseconds between them, until <paramref name="condition"/> holds; after
    /// <paramref name="timeout"/> of real time it fails with "Timed out waiting for" <paramref name="what"/>
    /// and what <paramref name="state"/> tells of the moment.
    /// </summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, string what, TimeSpan? timeout = null,
        float dt = 1f / 30f, int pause = 2, Func<string>? state = null) =>
        StepUntil(() => host.Step(dt), condition, what, timeout, pause, state);

    /// <summary>As the host's <see cref="StepUntil(HeadlessHost, Func{bool}, string, TimeSpan?, float, int, Func{string})"/>, with a frame of the caller's own (<paramref name="step"/>).</summary>
    public static void StepUntil(Action step, Func<bool> condition, string what, TimeSpan? timeout = null, int pause = 2, Func<string>? state = null)
    {
        var limit = timeout ?? DefaultTimeout;
        if (TryStepUntil(step, condition, limit, pause)) return;
        string detail = state is null ? "" : ". " + state();
        throw new TimeoutException($"Timed out waiting for {what} ({limit.TotalSeconds:0.###} s){detail}");
    }

    /// <summary>Whether the condition came to hold within the time limit, stepping the host meanwhile.</summary>
    public static bool TryStepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan timeout, float dt = 1f / 30f, int pause = 2) =>
        TryStepUntil(() => host.Step(dt), condition, timeout, pause);

    private static bool TryStepUntil(Action step, Func<bool> condition, TimeSpan timeout, int pause)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            step();
            if (pause > 0 && !condition()) Thread.Sleep(pause);
        }
        return true;
    }
}
