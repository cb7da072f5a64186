namespace Shell.Resources;

/// <summary>
/// Free objects of one type on a stack (last in, first out), made by a creation callback when the
/// pool runs dry. The pool owns only the free objects; a handed-out object is the caller's until
/// it is given back with <see cref="Put"/>.
/// </summary>
public sealed class Pool<T>
{
    private readonly Func<T> _creatFunc;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onPut;
    private Stack<T>? _objs;
    private readonly int _initSize;
    private int _maxSize;

    /// <summary>Makes <paramref name="initSize"/> objects at once; <paramref name="onPut"/> runs on each.</summary>
    public Pool(Func<T> creatFunc, Action<T>? onGet, Action<T>? onPut, int initSize)
    {
        _creatFunc = creatFunc;
        _onGet = onGet;
        _onPut = onPut;
        _initSize = initSize;
        _objs = new Stack<T>(Math.Max(initSize, 0));
        Spawn(initSize);
    }

    public PoolFactory.PoolExpandRule ExpandRule { get; set; } = PoolFactory.PoolExpandRule.InitSize;

    public int FreeCount => Objects.Count;

    /// <summary>Objects made and not on the free stack; goes below 0 when foreign objects are put in.</summary>
    public int UsingCount => _maxSize - FreeCount;

    /// <summary>Hands out the most recently put object, growing the pool first when it is empty.</summary>
    /// <exception cref="InvalidOperationException">The expansion made nothing (initial size 0).</exception>
    public T Get()
    {
        if (FreeCount <= 0) Expand();
        T obj = Objects.Pop();
        _onGet?.Invoke(obj);
        return obj;
    }

    /// <summary>Gives an object back; the pool does not check where it came from.</summary>
    public void Put(T obj)
    {
        var objs = Objects;
        _onPut?.Invoke(obj);
        objs.Push(obj);
    }

    /// <summary>Drops the free objects and ends the pool's use.</summary>
    public void Clear()
    {
        _objs?.Clear();
        _objs = null;
    }

    private Stack<T> Objects => _objs ?? throw new ObjectDisposedException(nameof(Pool<T>), "the pool was cleared");

    private void Spawn(int size)
    {
        for (int i = 0; i < size; i++) Put(_creatFunc());
        _maxSize += size;
    }

    private void Expand()
    {
        switch (ExpandRule)
        {
            case PoolFactory.PoolExpandRule.InitSize: Spawn(_initSize); break;
            case PoolFactory.PoolExpandRule.Double: Spawn(_maxSize); break;
            default: Spawn(1); break;
        }
    }
}
