namespace Engine.Tweening;

/// <summary>
/// Keeps the live top-level tweens in an array and advances them once per frame from the frame
/// loop's post-update step. Hooks itself into the current frame loop when a tween is added and
/// drops every tween when a new host starts.
/// </summary>
internal static class TweenRunner
{
    private static Tween[] _tweens = new Tween[256];
    private static int _count;
    private static bool _needsCompact;
    private static PlayerLoop? _hookedLoop;
    private static readonly Action FrameStep = Update;

    static TweenRunner() => EngineRuntime.OnReset(Reset);

    internal static int Count => _count;

    /// <summary>Runs the static constructor (reset registration) without doing anything else.</summary>
    internal static void Touch() { }

    internal static void Add(Tween tween)
    {
        HookCurrentLoop();
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _count * 2);
        _tweens[_count++] = tween;
    }

    /// <summary>Top-level tweens (active ones and ones awaiting removal); valid up to <see cref="Count"/>.</summary>
    internal static ReadOnlySpan<Tween> Live => new(_tweens, 0, _count);

    private static void HookCurrentLoop()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(loop, _hookedLoop)) return;
        _hookedLoop?.RemoveSystemStep(FrameStep);
        loop.AddPostUpdate(FrameStep);
        _hookedLoop = loop;
    }

    internal static void Update()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        var tweens = _tweens;
        int n = _count;
        int from = 0;
        while (from < n)
        {
            // The loop runs in a method of its own so that its index stays in a register.
            try
            {
                StepRange(tweens, from, n, scaled, unscaled);
                break;
            }
            catch (Exception e)
            {
                // A failing setter or value computation ends only its own tween.
                EngineLog.LogException(e);
                tweens[_cursor].KillSilently();
                _needsCompact = true;
                from = _cursor + 1;
            }
        }
        if (_needsCompact) Compact();
    }

    /// <summary>Index of the tween being advanced; read only after one of them threw.</summary>
    private static int _cursor;

    private static void StepRange(Tween[] tweens, int from, int n, float scaled, float unscaled)
    {
        for (int i = from; i < n; i++)
        {
            _cursor = i;
            Step(tweens[i], scaled, unscaled);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Step(Tween t, float scaled, float unscaled)
    {
        if (!t.IsActive || t.IsNested)
        {
            _needsCompact = true;
            return;
        }
        if (t.IsTargetDestroyed())
        {
            t.KillSilently();
            _needsCompact = true;
            return;
        }
        t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        if (!t.IsActive) _needsCompact = true;
    }

    private static void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.IsNested) continue;
            _tweens[w++] = t;
        }
        Array.Clear(_tweens, w, _count - w);
        _count = w;
    }

    private static void Reset()
    {
        for (int i = 0; i < _count; i++) _tweens[i].KillSilently();
        Array.Clear(_tweens, 0, _count);
        _count = 0;
        _needsCompact = false;
        _hookedLoop = null;
        Tweens.ResetDefaults();
    }
}
