namespace Shell.Events;

/// <summary>
/// Fires a sorted list of callbacks at given times after <see cref="Start"/>, advanced by the
/// engine's scaled frame time in <see cref="Update"/>, which its owner calls once per frame.
/// </summary>
public sealed class ZxTimeLine
{
    private readonly List<ZxTimeLineArg> _list = new(16);
    private float _currentTime;
    private float _currentTimePoint;
    private int _currentIndex;
    private bool _finish = true;

    public int Count => _list.Count;

    /// <summary>True when nothing is left to fire.</summary>
    public bool IsFinished => _finish;

    /// <summary>
    /// Adds an entry and keeps the list sorted by time. On a timeline that already fired all its
    /// entries, the new entry does not restart it: it waits for the next <see cref="Start"/>.
    /// </summary>
    public void Add(ZxTimeLineArg arg)
    {
        ArgumentNullException.ThrowIfNull(arg);
        _list.Add(arg);
        _list.Sort();
        if (_currentIndex < _list.Count) _currentTimePoint = _list[_currentIndex].Time;
    }

    public void Start()
    {
        if (_list.Count == 0) return;
        _currentIndex = 0;
        _currentTime = 0f;
        _finish = false;
        _currentTimePoint = _list[0].Time;
    }

    /// <summary>Fires every entry whose time has come, in order, then advances the clock.</summary>
    public void Update()
    {
        if (_finish) return;
        if (_currentTime >= _currentTimePoint)
        {
            while (true)
            {
                _list[_currentIndex].Callback?.Invoke();
                _currentIndex++;
                if (_currentIndex >= _list.Count)
                {
                    _finish = true;
                    break;
                }
                _currentTimePoint = _list[_currentIndex].Time;
                if (_currentTimePoint > _currentTime) break;
            }
        }
        _currentTime += Time.DeltaTime;
    }

    public void Clear()
    {
        _list.Clear();
        _currentIndex = 0;
        _finish = true;
        _currentTime = 0f;
        _currentTimePoint = 0f;
    }

    /// <summary>The entry at <paramref name="index"/>, or null outside the list.</summary>
    public ZxTimeLineArg? Get(int index) => index < 0 || index >= _list.Count ? null : _list[index];
}
