namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Build it before it
/// starts: <see cref="Append"/> adds at the end, <see cref="Join"/> at the start of the last added
/// tween, <see cref="Insert"/> at a given time. Nested tweens read their start values when the
/// sequence reaches them, so tweens appended one after another on the same value chain.
/// A tween's delay and loops count when it is added (set them first); endless loops become one
/// loop, and nested tweens follow the sequence's clock (their own time-scale setting is unused).
/// Callbacks run when play passes their time going forwards, once per loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastInsertTime;
    private float _shownTime;
    private bool _sorted;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Number of tweens and callbacks in the sequence.</summary>
    public int Count => _items.Count;

    /// <summary>Adds a tween at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the last tween that was added.</summary>
    public Sequence Join(Tween tween)
    {
        float at = _lastInsertTime;
        Insert(at, tween);
        return this;
    }

    /// <summary>Adds a tween that starts at the given time of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween was killed.", nameof(tween));
        if (tween.IsNested) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("The tween has already started.", nameof(tween));
        if (atTime < 0f) atTime = 0f;
        if (tween.Loops < 0) tween.SetLoopsValue(1, tween.LoopType);
        tween.Parent = this;
        _items.Add(new Item(atTime, tween, null));
        _lastInsertTime = atTime;
        Grow(atTime + tween.Delay + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        float length = tween.Delay + (tween.Loops < 0 ? tween.Duration : tween.FullDuration);
        Shift(length);
        Insert(0f, tween);
        return this;
    }

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (seconds > 0f) Grow(Duration + seconds);
        return this;
    }

    /// <summary>Adds an empty stretch of time at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        if (seconds > 0f) Shift(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at the start of the sequence.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Adds a callback that runs when play reaches the given time.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        if (atTime < 0f) atTime = 0f;
        _items.Add(new Item(atTime, null, callback));
        Grow(atTime);
        return this;
    }

    private void CheckOpen()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence was killed.");
        if (HasStarted || ValuesReady) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private void Grow(float end)
    {
        if (end > Duration) SetDurationValue(end);
    }

    private void Shift(float seconds)
    {
        foreach (var item in _items) item.Start += seconds;
        _lastInsertTime += seconds;
        SetDurationValue(Duration + seconds);
    }

    internal void KillChildrenMatching(object targetOrId, ref int count)
    {
        foreach (var item in _items)
        {
            var t = item.Tween;
            if (t is null || !t.IsActive) continue;
            if (Tweens.Matches(t, targetOrId))
            {
                t.Kill();
                count++;
            }
            else if (t is Sequence s) s.KillChildrenMatching(targetOrId, ref count);
        }
    }

    internal bool HasActiveChildMatching(object targetOrId)
    {
        foreach (var item in _items)
        {
            var t = item.Tween;
            if (t is null || !t.IsActive) continue;
            if (Tweens.Matches(t, targetOrId)) return true;
            if (t is Sequence s && s.HasActiveChildMatching(targetOrId)) return true;
        }
        return false;
    }

    protected override void PrepareValues()
    {
        if (_sorted) return;
        _sorted = true;
        // Stable by start time, so items at one time keep the order in which they were added.
        for (int i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    protected override void ApplyAt(float localTime, int loop)
    {
        float time = localTime;
        if (Duration > 0f && (CustomEase is not null || Ease != Ease.Linear)) time = EasedProgress(localTime) * Duration;
        Show(time);
    }

    protected override void OnLoopEnded(int loop)
    {
        bool mirrored = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Show(mirrored ? 0f : Duration);
        if (LoopType != LoopType.Yoyo) Show(0f);
    }

    protected override void OnLoopsRewound() => Show(0f);

    protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.KillSilently();
    }

    /// <summary>Brings every item to the state of the given sequence time.</summary>
    private void Show(float time)
    {
        if (time >= _shownTime)
        {
            // Stop at every callback on the way, so tweens and callbacks happen in time order.
            while (IsActive)
            {
                float stop = NextPendingCallback(time);
                ShowForward(stop);
                if (stop >= time) break;
            }
        }
        else
        {
            ShowBackward(time);
        }
    }

    private float NextPendingCallback(float limit)
    {
        float next = limit;
        foreach (var item in _items)
            if (item.Callback is not null && !item.Fired && item.Start < next) next = item.Start;
        return next;
    }

    private void ShowForward(float time)
    {
        _shownTime = time;
        for (int i = 0; i < _items.Count; i++)
        {
            if (!IsActive) return;
            var item = _items[i];
            if (item.Start > time) continue;
            if (item.Tween is { } t)
            {
                float local = time - item.Start;
                // At the sequence's end each tween is at its own end, even where rounding makes
                // (start + length) - start come out a hair short of the length.
                if (time >= Duration) local = MathF.Max(local, t.Delay + t.FullDuration);
                t.GotoFromParent(local, forward: true);
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                Invoke(item.Callback);
            }
        }
    }

    private void ShowBackward(float time)
    {
        _shownTime = time;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (!IsActive) return;
            var item = _items[i];
            if (item.Tween is { } t) t.GotoFromParent(time - item.Start, forward: false);
            else if (item.Start > time || time <= 0f) item.Fired = false;
        }
    }

    private sealed class Item
    {
        public float Start;
        public readonly Tween? Tween;
        public readonly Action? Callback;
        public bool Fired;

        public Item(float start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }
    }
}
