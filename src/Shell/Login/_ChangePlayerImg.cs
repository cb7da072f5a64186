/*
 * Lets a player choose a head icon: OnShow opens the panel with the current icon marked and stores
 * the callback, then a button click runs OnSelect, which moves the mark and reports the index.
 * Buttons and icons are matched by position, so _selectBtns and _headIcons must keep the same
 * order.
 */
using Engine.UI;
namespace Shell.Login;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A panel for picking one of several head icons.</summary>
public sealed class _ChangePlayerImg : Behaviour
#pragma warning restore IDE1006
{
    public static _ChangePlayerImg? Instance { get; private set; }

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Button? _btnClose;
    public List<Button> _selectBtns = new();
    /// <summary>Each icon has children "Busy" (not chosen) and "Free" (chosen).</summary>
    public List<GameObject> _headIcons = new();
    public Action<int>? _setHeadIconIndex;
    #pragma warning restore IDE1006

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Destroying an older panel must not clear the reference to a newer one that has since
        // replaced it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        _btnClose?.OnClick.AddListener(() => GameObject.SetActive(false));
        for (int i = 0; i < _selectBtns.Count; i++)
        {
            // The lambda needs its own copy, since the loop shares one i, which ends at
            // _selectBtns.Count.
            int index = i;
            _selectBtns[i].OnClick.AddListener(() => OnSelect(index));
        }
    }

    public void OnShow(int headIconIndex, Action<int>? callback)
    {
        GameObject.SetActive(true);
        Mark(headIconIndex);
        _setHeadIconIndex = callback;
    }

    public void OnSelect(int index)
    {
        Mark(index);
        _setHeadIconIndex?.Invoke(index);
    }

    /// <summary>
    /// An index that matches no icon, such as -1, leaves each icon "Busy".
    /// </summary>
    private void Mark(int index)
    {
        for (int i = 0; i < _headIcons.Count; i++)
        {
            _headIcons[i].Transform.Find("Busy")?.GameObject.SetActive(i != index);
            _headIcons[i].Transform.Find("Free")?.GameObject.SetActive(i == index);
        }
    }
}
