namespace Engine.Tweening;

/// <summary>
/// Keeps the live top-level tweens in an array and advances them once per frame from the frame
/// loop's post-update step. Hooks itself into the current frame loop when a tween is added; the
/// tweens belong to the host that ran them, and the next host kills them.
/// </summary>
internal static class TweenRunner
{
    /// <summary>The running host's live tweens: killed without their callbacks when the next host starts.</summary>
    private sealed class HostStatics : IDisposable
    {
        internal Tween[] Items = new Tween[256];
        internal int Count;
        internal bool NeedsCompact;
        internal PlayerLoop? HookedLoop;
        /// <summary>Index of the tween being advanced; read only after one of them threw.</summary>
        internal int Cursor;

        public void Dispose()
        {
            for (int i = 0; i < Count; i++) Items[i].KillSilently();
            Array.Clear(Items, 0, Count);
            Count = 0;
        }
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    private static readonly Action FrameStep = Update;

    internal static int Count => S.Count;

    internal static void Add(Tween tween)
    {
        var s = S;
        HookCurrentLoop(s);
        if (s.Count == s.Items.Length) Array.Resize(ref s.Items, s.Count * 2);
        s.Items[s.Count++] = tween;
    }

    /// <summary>Top-level tweens (active ones and ones awaiting removal); valid up to <see cref="Count"/>.</summary>
    internal static ReadOnlySpan<Tween> Live
    {
        get
        {
            var s = S;
            return new(s.Items, 0, s.Count);
        }
    }

    private static void HookCurrentLoop(HostStatics s)
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(loop, s.HookedLoop)) return;
        s.HookedLoop?.RemoveSystemStep(FrameStep);
        loop.AddPostUpdate(FrameStep);
        s.HookedLoop = loop;
    }

    internal static void Update()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        var s = S;
        var tweens = s.Items;
        int n = s.Count;
        int from = 0;
        while (from < n)
        {
            // The loop runs in a method of its own so that its index stays in a register.
            try
            {
                StepRange(s, tweens, from, n, scaled, unscaled);
                break;
            }
            catch (Exception e)
            {
                // A failing setter or value computation ends only its own tween.
                EngineLog.LogException(e);
                tweens[s.Cursor].KillSilently();
                s.NeedsCompact = true;
                from = s.Cursor + 1;
            }
        }
        if (s.NeedsCompact) Compact(s);
    }

    private static void StepRange(HostStatics s, Tween[] tweens, int from, int n, float scaled, float unscaled)
    {
        for (int i = from; i < n; i++)
        {
            s.Cursor = i;
            Step(s, tweens[i], scaled, unscaled);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Step(HostStatics s, Tween t, float scaled, float unscaled)
    {
        if (!t.IsActive || t.IsNested)
        {
            s.NeedsCompact = true;
            return;
        }
        if (t.IsTargetDestroyed())
        {
            t.KillSilently();
            s.NeedsCompact = true;
            return;
        }
        t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        if (!t.IsActive) s.NeedsCompact = true;
    }

    private static void Compact(HostStatics s)
    {
        s.NeedsCompact = false;
        var tweens = s.Items;
        int w = 0;
        for (int r = 0; r < s.Count; r++)
        {
            var t = tweens[r];
            if (!t.IsActive || t.IsNested) continue;
            tweens[w++] = t;
        }
        Array.Clear(tweens, w, s.Count - w);
        s.Count = w;
    }
}
