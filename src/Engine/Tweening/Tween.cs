namespace Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// A tween plays as soon as it is created and advances once per frame, after the behaviours'
/// Update. Time runs as: delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds.
/// A finished tween is killed unless <see cref="AutoKill"/> is off. Tweens nested in a sequence
/// are driven by it and cannot be played, paused or completed on their own.
/// </summary>
public abstract class Tween
{
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private float _delayElapsed;
    private float _position;
    private bool _valuesReady;
    private bool _startFired;
    private bool _complete;
    private bool _playing = true;
    private bool _killed;
    // Tweener's flags, kept here where they fill padding.
    private protected bool FlagRelative, FlagSnapping, FlagFrom;

    // Settings that most tweens never use live apart, so the per-frame fields stay compact: a frame
    // step through many tweens is bound by the memory it reads.
    private Extras? _extras;

    private sealed class Extras
    {
        public Func<float, float>? CustomEase;
        public Action? Start, StepComplete, Complete, Kill, Update;
        public object? Id;
        public Sequence? Parent;
        public float Overshoot = EaseCurves.DefaultOvershoot;
    }

    internal Sequence? Parent { get => _extras?.Parent; set { if (value is not null || _extras is not null) More.Parent = value; } }
    internal float Overshoot
    {
        get => _extras?.Overshoot ?? EaseCurves.DefaultOvershoot;
        set { if (value != EaseCurves.DefaultOvershoot || _extras is not null) More.Overshoot = value; }
    }
    internal Action? UpdateCallback { get => _extras?.Update; set { if (value is not null || _extras is not null) More.Update = value; } }

    private Extras More => _extras ??= new Extras();

    internal Func<float, float>? CustomEase { get => _extras?.CustomEase; set { if (value is not null || _extras is not null) More.CustomEase = value; } }
    internal Action? StartCallback { get => _extras?.Start; set { if (value is not null || _extras is not null) More.Start = value; } }
    internal Action? StepCompleteCallback { get => _extras?.StepComplete; set { if (value is not null || _extras is not null) More.StepComplete = value; } }
    internal Action? CompleteCallback { get => _extras?.Complete; set { if (value is not null || _extras is not null) More.Complete = value; } }
    internal Action? KillCallback { get => _extras?.Kill; set { if (value is not null || _extras is not null) More.Kill = value; } }

    protected Tween(float duration, Ease ease)
    {
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        Ease = ease;
    }

    private object? _target;
    private bool _targetIsEngineObject;

    /// <summary>Object the tween animates; used by kill/complete by target and for destroyed-target safety.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetIsEngineObject = value is EngineObject;
        }
    }
    /// <summary>Free identifier for finding the tween later.</summary>
    public object? Id { get => _extras?.Id; internal set { if (value is not null || _extras is not null) More.Id = value; } }
    public Ease Ease { get; internal set; }
    public LoopType LoopType { get; internal set; }
    /// <summary>True when the tween runs on unscaled time (ignores <see cref="Time.TimeScale"/>).</summary>
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>When true (default) the tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;
    /// <summary>All loops without the delay; infinite for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;
    /// <summary>Seconds played over all loops, without the delay.</summary>
    public float Elapsed => _position;
    public float ElapsedDelay => _delayElapsed;
    /// <summary>Progress through the current loop, 0..1.</summary>
    public float ElapsedPercentage => _duration > 0f ? LocalTime(_position, LoopIndex(_position), mirror: false) / _duration : (_complete ? 1f : 0f);
    public int CompletedLoops => _complete ? (_loops < 0 ? LoopIndex(_position) + 1 : _loops) : LoopIndex(_position);

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive => !_killed;
    /// <summary>True while the tween is active, not paused and not yet complete.</summary>
    public bool IsPlaying => !_killed && !_complete && (Parent is null ? _playing : Parent.IsPlaying);
    public bool IsComplete => _complete;
    /// <summary>True once the tween has passed its delay and started (its OnStart ran).</summary>
    public bool HasStarted => _startFired;
    public bool IsNested => Parent is not null;

    /// <summary>Kills every tween whose target or id is the given object; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Tweens.Kill(targetOrId, complete);

    // ----- control -----

    public void Play()
    {
        if (_killed || Parent is not null || _complete) return;
        _playing = true;
    }

    public void Pause()
    {
        if (_killed || Parent is not null) return;
        _playing = false;
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>Goes back to the start (values included) and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || Parent is not null) return;
        Rewind(includeDelay);
        _playing = true;
    }

    /// <summary>Goes back to the start (values included) and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (_killed || Parent is not null) return;
        if (includeDelay) _delayElapsed = 0f;
        if (_startFired) GotoPosition(0f, fireUpdate: false);
        _complete = false;
        _playing = false;
    }

    /// <summary>Jumps to the end and runs OnComplete (endless loops end after the current loop).</summary>
    public void Complete()
    {
        if (_killed || Parent is not null || _complete) return;
        _delayElapsed = _delay;
        if (_loops < 0) _loops = LoopIndex(_position) + 1;
        GotoPosition(FullDuration, fireUpdate: true);
    }

    /// <summary>Moves to a time (without delay, over all loops) and optionally plays from there.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (_killed || Parent is not null) return;
        _delayElapsed = _delay;
        if (position < 0f) position = 0f;
        GotoPosition(position, fireUpdate: true);
        if (!_killed) _playing = andPlay && !_complete;
    }

    /// <summary>Stops the tween for good; with complete it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null && !_complete)
        {
            Complete();
            if (_killed) return;
        }
        MarkKilled();
        Invoke(KillCallback);
    }

    /// <summary>A yield instruction that waits in a routine until the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || _complete);

    /// <summary>A yield instruction that waits in a routine until the tween is killed.</summary>
    public WaitUntil WaitForKill() => new(() => _killed);

    // ----- settings used by the fluent extensions -----

    internal void SetDelayValue(float delay) => _delay = delay > 0f ? delay : 0f;

    internal void SetLoopsValue(int loops, LoopType type)
    {
        if (_startFired) return;
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (_loops < 0 && _duration <= 0f) _loops = 1;
        LoopType = type;
    }

    internal void SetDurationValue(float duration) =>
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;

    // ----- the timeline -----

    /// <summary>Frame step of a top-level tween.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Advance(float dt)
    {
        // The common case, inlined into the runner's loop: playing inside a single loop, past the
        // delay, with no boundary or end to handle.
        if (!_killed && _playing && !_complete && _startFired && _loops == 1 && _delayElapsed >= _delay)
        {
            float next = _position + dt;
            if (next < _duration)
            {
                _position = next;
                ApplyInFirstLoop(next);
                if (_extras is { Update: not null } && !_killed) Invoke(_extras.Update);
                return;
            }
        }
        AdvanceInGeneral(dt);
    }

    private void AdvanceInGeneral(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        float next = _position + dt;
        if (_startFired && _loops == 1 && next < _duration)
        {
            // The common case: inside a single loop, no boundary or end to handle.
            _position = next;
            ApplyAt(next, 0);
            if (UpdateCallback is not null && !_killed) Invoke(UpdateCallback);
            return;
        }
        GotoPosition(next, fireUpdate: true);
    }

    /// <summary>Moves a nested tween to a time of its parent's timeline, relative to where it was inserted.</summary>
    internal void GotoFromParent(float time, bool forward)
    {
        if (_killed) return;
        if (IsTargetDestroyed())
        {
            MarkKilled();
            return;
        }
        float p = time - _delay;
        if (forward)
        {
            if (p < 0f || (_complete && p >= FullDuration)) return;
            GotoPosition(p, fireUpdate: true);
        }
        else
        {
            if (!_valuesReady || (_position <= 0f && !_complete)) return;
            GotoPosition(p < 0f ? 0f : p, fireUpdate: true);
        }
    }

    internal bool IsTargetDestroyed() =>
        _targetIsEngineObject && System.Runtime.CompilerServices.Unsafe.As<EngineObject>(_target!).IsDestroyed;

    private void GotoPosition(float target, bool fireUpdate)
    {
        EnsureStarted();
        if (_killed) return;
        float full = FullDuration;
        if (target > full) target = full;
        if (target < 0f) target = 0f;

        int oldLoop = LoopIndex(_position);
        int newLoop = LoopIndex(target);
        if (newLoop > oldLoop)
        {
            for (int k = oldLoop; k < newLoop; k++)
            {
                OnLoopEnded(k);
                Invoke(StepCompleteCallback);
                if (_killed) return;
            }
        }
        else if (newLoop < oldLoop)
        {
            OnLoopsRewound();
        }

        _position = target;
        ApplyAt(LocalTime(target, newLoop, mirror: true), newLoop);
        if (_killed) return;
        if (fireUpdate)
        {
            Invoke(UpdateCallback);
            if (_killed) return;
        }

        if (target >= full)
        {
            if (_complete) return;
            _complete = true;
            _playing = false;
            Invoke(StepCompleteCallback);
            if (_killed) return;
            Invoke(CompleteCallback);
            if (_killed) return;
            if (AutoKill && Parent is null) Kill();
        }
        else
        {
            _complete = false;
        }
    }

    private void EnsureStarted()
    {
        if (!_valuesReady)
        {
            _valuesReady = true;
            PrepareValues();
        }
        if (!_startFired)
        {
            _startFired = true;
            Invoke(StartCallback);
        }
    }

    /// <summary>Captures start values now (used by From, which jumps to the start at once).</summary>
    internal void PrepareValuesNow()
    {
        if (_valuesReady) return;
        _valuesReady = true;
        PrepareValues();
    }

    internal bool ValuesReady => _valuesReady;

    private int LoopIndex(float position)
    {
        if (_duration <= 0f) return 0;
        int loop = (int)(position / _duration);
        int last = _loops < 0 ? int.MaxValue - 1 : _loops - 1;
        return loop > last ? last : loop;
    }

    private float LocalTime(float position, int loop, bool mirror)
    {
        if (_duration <= 0f) return 0f;
        float local = position - loop * _duration;
        if (local < 0f) local = 0f;
        else if (local > _duration) local = _duration;
        if (mirror && LoopType == LoopType.Yoyo && (loop & 1) == 1) local = _duration - local;
        return local;
    }

    /// <summary>Progress (eased) of a loop-local time.</summary>
    internal float EasedProgress(float local)
    {
        float t = _duration > 0f ? local / _duration : 1f;
        var extras = _extras;
        if (extras is null)
        {
            // The default ease inline (the same arithmetic as its curve); the others by their curve.
            var ease = Ease;
            if (ease == Ease.OutQuad && t > 0f && t < 1f) return 1f - (1f - t) * (1f - t);
            return EaseCurves.Evaluate(ease, t);
        }
        var custom = extras.CustomEase;
        if (custom is not null) return t <= 0f ? 0f : t >= 1f ? 1f : custom(t);
        return EaseCurves.Evaluate(Ease, t, extras.Overshoot);
    }

    private void MarkKilled()
    {
        _killed = true;
        _playing = false;
        OnKilled();
    }

    /// <summary>Kills without running OnKill (host reset, nested children of a killed sequence).</summary>
    internal void KillSilently()
    {
        if (_killed) return;
        MarkKilled();
    }

    internal static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>Reads the start values; runs once, when the tween first starts.</summary>
    protected abstract void PrepareValues();

    /// <summary>Shows the state at a time inside one loop (already mirrored for Yoyo loops).</summary>
    protected abstract void ApplyAt(float localTime, int loop);

    /// <summary>Shows the state at a time inside the first loop (the common frame step).</summary>
    protected virtual void ApplyInFirstLoop(float localTime) => ApplyAt(localTime, 0);

    /// <summary>Called when play passes the end of loop k into loop k + 1.</summary>
    protected virtual void OnLoopEnded(int loop) { }

    /// <summary>Called when the position moves back into an earlier loop.</summary>
    protected virtual void OnLoopsRewound() { }

    protected virtual void OnKilled() { }
}
