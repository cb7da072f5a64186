/*
 * Keeps its own game object active while at least one block is held, counting nested SetBlock
 * calls so that overlapping requests share one layer.
 */
namespace Shell.Net.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A full-screen layer that swallows touches while requests that asked for it are pending.</summary>
public sealed class _TouchBlockLayer : Behaviour
#pragma warning restore IDE1006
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
        // After two enables, the first release takes the count from 2 to 1 and the layer stays;
        // the second hides it. A surplus release leaves the count at 0, never negative.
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
