/*
 * Shows the loading indicator once a request has waited longer than its own delay. Show adds an
 * entry with a countdown, Update runs the countdowns down and turns the indicator on, and Hide or
 * Clear removes entries and turns it off. The list and the count of expired entries must change
 * together.
 */
namespace Shell.Net.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The loading indicator: visible while any request is unanswered past its delay.</summary>
public sealed class _NetworkLoading : Behaviour
#pragma warning restore IDE1006
{
    public struct TimeListItem
    {
        public int Index;
        public float Time;
        public bool IsOver;
    }

    public static _NetworkLoading? Instance { get; private set; }

    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>The visible part, hidden at creation.</summary>
    public GameObject? _content;
    #pragma warning restore IDE1006

    private readonly List<TimeListItem> _list = new(32);
    /// <summary>
    /// Equals the number of listed entries whose IsOver is set; waiting entries are not counted.
    /// </summary>
    private int _refCount;

    /// <summary>Whether the indicator shows.</summary>
    public bool IsShown => _content != null && _content!.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        _content?.SetActive(false);
    }

    /// <summary>
    /// Show(7, 0.5f) with frames of 0.2 s shows the indicator on the third Update; even a delay of
    /// 0 waits for the next one.
    /// </summary>
    public void Show(int index, float time) => _list.Add(new TimeListItem { Index = index, Time = time });

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < _list.Count; i++)
        {
            var item = _list[i];
            if (item.IsOver) continue;
            item.Time -= dt;
            if (item.Time <= 0)
            {
                item.IsOver = true;
                _refCount++;
                _content?.SetActive(true);
            }
            // The struct was copied out, so without this store the countdown would be lost.
            _list[i] = item;
        }
    }

    public void Hide(int index)
    {
        // Searching from the end removes the newest entry when an index is listed twice.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            if (_list[i].Index != index) continue;
            if (_list[i].IsOver) _refCount--;
            _list.RemoveAt(i);
            break;
        }
        if (_refCount == 0) _content?.SetActive(false);
    }

    public void Clear()
    {
        _content?.SetActive(false);
        _refCount = 0;
        _list.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
