/*
 * Counts overlapping block requests and keeps its GameObject active until the last one is released
 * or Clear drops them all.
 */
namespace Shell.Net.Widgets;

/// <summary>A full-screen layer that swallows touches while requests that asked for it are pending.</summary>
public sealed class _TouchBlockLayer : Behaviour
{
    public static _TouchBlockLayer? Instance { get; private set; }

    private int _blockCount;

    public bool IsBlocking => GameObject.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    public void SetBlock(bool enable)
    {
        if (enable)
        {
            GameObject.SetActive(true);
            _blockCount++;
            return;
        }
        // Takes the last release and any surplus one: from 1 or 0 the count ends at 0, never
        // below, so the next SetBlock(true) needs just one release.
        if (_blockCount <= 1)
        {
            GameObject.SetActive(false);
            _blockCount = 0;
        }
        else
        {
            _blockCount--;
        }
    }

    public void Clear()
    {
        _blockCount = 0;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
