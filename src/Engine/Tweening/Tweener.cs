namespace Engine.Tweening;

/// <summary>A tween of one value; see <see cref="Tweener{T}"/>.</summary>
public abstract class Tweener : Tween
{
    protected Tweener(float duration, Ease ease) : base(duration, ease) { }

    // The flags live in the base class's padding (a class of their own would add eight bytes to every tween).
    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative { get => FlagRelative; internal set => FlagRelative = value; }
    /// <summary>True when results are rounded to whole numbers.</summary>
    public bool IsSnapping { get => FlagSnapping; internal set => FlagSnapping = value; }
    /// <summary>True when the tween runs from the given value to the current one.</summary>
    public bool IsFrom { get => FlagFrom; protected set => FlagFrom = value; }
}

/// <summary>
/// Moves a value from where it is when the tween starts (after its delay) to an end value,
/// through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tweener
{
    private readonly TweenValueOps<T> _ops;
    private readonly bool _merges;
    // Func<T> and Action<T>, or with the target as argument (when _onTarget) Func<object, T> and
    // Action<object, T>: two fields instead of four keep the object small, and the tween runner's
    // step through 64k tweens is bound by the memory it reads.
    private readonly Delegate _getter;
    private readonly Delegate _setter;
    private readonly bool _onTarget;
    // The object handed to the accessors (Target may be changed later to group tweens).
    private readonly object? _accessTarget;

    private T _endInput;
    // Set only by From(value); boxed, so that tweens without it carry one field less.
    private object? _fromInput;
    private bool _hasFromInput;
    private bool _fromRelative;
    private T _start = default!;
    private T _end = default!;

    internal Tweener(TweenValueOps<T> ops, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(duration, Tweens.DefaultEase)
    {
        _ops = ops;
        _merges = ops.MergesWithCurrent;
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endInput = endValue;
    }

    /// <summary>Accessors that take the object as argument, so static lambdas (no captures) serve.</summary>
    internal Tweener(TweenValueOps<T> ops, object accessTarget, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        : base(duration, Tweens.DefaultEase)
    {
        _ops = ops;
        _merges = ops.MergesWithCurrent;
        _accessTarget = accessTarget ?? throw new ArgumentNullException(nameof(accessTarget));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _onTarget = true;
        _endInput = endValue;
        Target = accessTarget;
    }

    /// <summary>Value at the start (known once the tween has started).</summary>
    public T StartValue => _start;
    /// <summary>Value at the end (known once the tween has started; for relative tweens start + offset).</summary>
    public T EndValue => ValuesReady ? _end : _endInput;

    /// <summary>Plays from the end value given at creation back to the current value, jumping there at once.</summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (HasStarted) return this;
        IsFrom = true;
        _fromRelative = isRelative;
        PrepareValuesNow();
        Write(_start);
        return this;
    }

    /// <summary>Plays from the given value to the current value, jumping there at once.</summary>
    public Tweener<T> From(T fromValue, bool isRelative = false)
    {
        if (HasStarted) return this;
        _fromInput = fromValue;
        _hasFromInput = true;
        return From(isRelative);
    }

    /// <summary>Changes the end value (and optionally the duration); with snapStartValue the current value becomes the start.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, float duration = -1f, bool snapStartValue = false)
    {
        _endInput = newEnd;
        if (duration >= 0f) SetDurationValue(duration);
        if (ValuesReady)
        {
            if (snapStartValue) _start = Read();
            _end = IsRelative ? _ops.Add(_start, newEnd) : _ops.AdjustEnd(_start, newEnd);
        }
        return this;
    }

    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue) => ChangeEndValue(newEnd, -1f, snapStartValue);

    /// <summary>Changes the start value (and optionally the duration).</summary>
    public Tweener<T> ChangeStartValue(T newStart, float duration = -1f)
    {
        if (duration >= 0f) SetDurationValue(duration);
        PrepareValuesNow();
        _start = newStart;
        return this;
    }

    /// <summary>Changes both ends (and optionally the duration).</summary>
    public Tweener<T> ChangeValues(T newStart, T newEnd, float duration = -1f)
    {
        if (duration >= 0f) SetDurationValue(duration);
        PrepareValuesNow();
        _start = newStart;
        _endInput = newEnd;
        _end = newEnd;
        return this;
    }

    protected override void PrepareValues()
    {
        T current = Read();
        if (IsFrom)
        {
            bool hasFromInput = _hasFromInput;
            T from = hasFromInput ? (T)_fromInput! : _endInput;
            _start = _fromRelative || (IsRelative && !hasFromInput) ? _ops.Add(current, from) : from;
            _end = current;
        }
        else
        {
            _start = current;
            _end = IsRelative ? _ops.Add(current, _endInput) : _ops.AdjustEnd(current, _endInput);
        }
    }

    protected override void ApplyAt(float localTime, int loop)
    {
        float p = EasedProgress(localTime);
        // The ends are exact, whatever rounding the interpolation would give.
        T value = p == 1f ? _end : p == 0f ? _start : Lerp(p);
        if (loop > 0 && LoopType == LoopType.Incremental) value = _ops.Offset(value, _start, _end, loop);
        if (IsSnapping) value = _ops.Snap(value);
        if (_merges) value = _ops.Merge(Read(), value);
        Write(value);
    }

    protected override void ApplyInFirstLoop(float localTime)
    {
        float p = EasedProgress(localTime);
        T value = p == 1f ? _end : p == 0f ? _start : Lerp(p);
        if (IsSnapping) value = _ops.Snap(value);
        if (_merges) value = _ops.Merge(Read(), value);
        Write(value);
    }

    /// <summary>
    /// Interpolates between the start and end values. Float tweens, by far the most common, skip
    /// the virtual call (the type test is resolved when the method is compiled).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private T Lerp(float p)
    {
        if (typeof(T) == typeof(float) && _ops is FloatOps)
        {
            float a = System.Runtime.CompilerServices.Unsafe.As<T, float>(ref _start);
            float b = System.Runtime.CompilerServices.Unsafe.As<T, float>(ref _end);
            float v = a + (b - a) * p;
            return System.Runtime.CompilerServices.Unsafe.As<float, T>(ref v);
        }
        return _ops.Lerp(_start, _end, p);
    }

    // The delegates' types are fixed by the constructor that set _onTarget.
    private T Read() => _onTarget
        ? System.Runtime.CompilerServices.Unsafe.As<Func<object, T>>(_getter)(_accessTarget!)
        : System.Runtime.CompilerServices.Unsafe.As<Func<T>>(_getter)();

    private void Write(T value)
    {
        if (_onTarget) System.Runtime.CompilerServices.Unsafe.As<Action<object, T>>(_setter)(_accessTarget!, value);
        else System.Runtime.CompilerServices.Unsafe.As<Action<T>>(_setter)(value);
    }
}
