using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A caption showing the chosen option; clicking it opens a list built from
/// <see cref="Template"/> (an inactive child holding one item with a toggle, the item's label
/// and optionally its image). Choosing an item sets <see cref="Value"/>, raises
/// <see cref="OnValueChanged"/> and closes the list; a press outside the list closes it too.
/// While it is selected, Enter opens the list; in the open list Up and Down move the keyboard
/// choice (shown as the item's selected state), Enter takes it and Escape closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler, IMoveHandler
{
    /// <summary>One entry of the list: its text and its image (either may be empty).</summary>
    [Serializable]
    public class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData() { }
        public OptionData(string text) => Text = text ?? "";
        public OptionData(Sprite? image) => Image = image;
        public OptionData(string text, Sprite? image) { Text = text ?? ""; Image = image; }
    }

    [Serializable]
    public sealed class DropdownEvent : UIEvent<int> { }

    /// <summary>Sorting order of the open list's canvas, above the rest of the UI; the blocker sits just below it.</summary>
    public const int ListSortingOrder = 30000;

    [SerializeField] private RectTransform? _template;
    [SerializeField] private Text? _captionText;
    [SerializeField] private Image? _captionImage;
    [SerializeField] private Text? _itemText;
    [SerializeField] private Image? _itemImage;
    [SerializeField] private int _value;
    [SerializeField] private List<OptionData> _options = new();
    [SerializeField] private DropdownEvent _onValueChanged = new();

    private GameObject? _list;
    private GameObject? _blocker;
    private readonly List<Toggle> _items = new();
    private int _keyboardChoice = -1;

    /// <summary>The inactive object the list is copied from (kept hidden).</summary>
    public RectTransform? Template
    {
        get => _template;
        set
        {
            _template = value;
            if (value is not null && !value.IsDestroyed && IsActiveAndEnabled) value.GameObject.SetActive(false);
        }
    }
    public Text? CaptionText { get => _captionText; set { _captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => _captionImage; set { _captionImage = value; RefreshShownValue(); } }
    /// <summary>The label of the template's item (each listed item gets its own copy).</summary>
    public Text? ItemText { get => _itemText; set => _itemText = value; }
    public Image? ItemImage { get => _itemImage; set => _itemImage = value; }

    public List<OptionData> Options
    {
        get => _options;
        set { _options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    public DropdownEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>Index of the chosen option, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, sendCallback: true);
    }

    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The items of the open list, one per option (empty while closed).</summary>
    public IReadOnlyList<Toggle> Items => _items;

    /// <summary>The item Up and Down point at in the open list (-1 while closed).</summary>
    public int KeyboardChoice => IsExpanded ? _keyboardChoice : -1;

    public virtual void OnSubmit()
    {
        if (!IsExpanded) { Show(); return; }
        if (_keyboardChoice >= 0 && _keyboardChoice < _items.Count) OnSelectItem(_keyboardChoice);
    }

    public virtual void OnCancel() => Hide();

    public virtual bool OnMove(MoveDirection direction)
    {
        if (!IsExpanded || direction is MoveDirection.Left or MoveDirection.Right || _items.Count == 0) return false;
        int next = Math.Clamp(_keyboardChoice + (direction == MoveDirection.Down ? 1 : -1), 0, _items.Count - 1);
        ShowKeyboardChoice(next);
        return true;
    }

    private void ShowKeyboardChoice(int index)
    {
        if (_keyboardChoice >= 0 && _keyboardChoice < _items.Count && !_items[_keyboardChoice].IsDestroyed) _items[_keyboardChoice].ShowSelected(false);
        _keyboardChoice = index;
        if (index >= 0 && index < _items.Count) _items[index].ShowSelected(true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    private void Set(int input, bool sendCallback)
    {
        if (_options.Count == 0 || input == _value) return;
        int v = Math.Clamp(input, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (sendCallback) _onValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options) => AddOptions(options.Select(t => new OptionData(t)));

    public void AddOptions(IEnumerable<Sprite> options) => AddOptions(options.Select(s => new OptionData(s)));

    /// <summary>Removes every option; the value goes back to 0 (without an event).</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        var data = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (_captionText is not null && !_captionText.IsDestroyed) _captionText.Value = data?.Text ?? "";
        if (_captionImage is not null && !_captionImage.IsDestroyed)
        {
            _captionImage.Sprite = data?.Image;
            _captionImage.Enabled = data?.Image is not null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_template is not null && !_template.IsDestroyed) _template.GameObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Show();
    }

    /// <summary>Opens the list (nothing happens when it is open, not interactable or has no usable template).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || _template is null || _template.IsDestroyed) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        var itemProtoInTemplate = _template.GameObject.GetComponentInChildren<Toggle>(includeInactive: true);
        if (rootCanvas is null || itemProtoInTemplate is null || ReferenceEquals(itemProtoInTemplate.Transform, _template) || itemProtoInTemplate.Transform.Parent is not RectTransform)
        {
            EngineLog.LogError($"Dropdown '{Name}': the template needs an item with a Toggle inside a content rectangle, and the dropdown must be under a canvas.");
            return;
        }
        var itemPath = IndexPath(_template, itemProtoInTemplate.Transform);
        var textPath = _itemText is not null ? IndexPath(_template, _itemText.Transform) : null;
        var imagePath = _itemImage is not null ? IndexPath(_template, _itemImage.Transform) : null;

        _blocker = CreateBlocker(rootCanvas);
        var list = EngineObject.Instantiate(_template.GameObject, _template.Parent, false);
        list.Name = "Dropdown List";
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        _list = list;

        var proto = Follow(list.Transform, itemPath)!.GameObject;
        var content = (RectTransform)proto.Transform.Parent!;
        var protoRect = (RectTransform)proto.Transform;
        float itemHeight = protoRect.Rect.Height;
        float padding = content.Rect.Height - itemHeight;
        var start = protoRect.AnchoredPosition;
        proto.SetActive(false);

        _items.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            var item = EngineObject.Instantiate(proto, content, false);
            item.Name = $"Item {i}: {_options[i].Text}";
            ((RectTransform)item.Transform).AnchoredPosition = start - new Vector2(0, itemHeight * i);
            if (textPath is not null && Follow(item.Transform, textPath, itemPath)?.GameObject.GetComponent<Text>() is { } label) label.Value = _options[i].Text;
            if (imagePath is not null && Follow(item.Transform, imagePath, itemPath)?.GameObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = _options[i].Image;
                image.Enabled = _options[i].Image is not null;
            }
            var toggle = item.GetComponent<Toggle>()!;
            toggle.Navigable = false;
            toggle.SetIsOnWithoutNotify(i == _value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            item.SetActive(true);
            _items.Add(toggle);
        }

        // The content holds every item; a list taller than its items shrinks to them.
        content.SizeDelta = new Vector2(content.SizeDelta.X, content.SizeDelta.Y + itemHeight * (Math.Max(1, _options.Count) - 1));
        var listRect = (RectTransform)list.Transform;
        float spare = listRect.Rect.Height - content.Rect.Height;
        if (spare > 0f) listRect.SizeDelta = new Vector2(listRect.SizeDelta.X, listRect.SizeDelta.Y - spare);
        list.SetActive(true);
        _keyboardChoice = -1;
        ShowKeyboardChoice(Math.Clamp(_value, 0, _items.Count - 1));
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        _items.Clear();
        _keyboardChoice = -1;
        if (_list is not null && !_list.IsDestroyed)
        {
            _list.SetActive(false);
            EngineObject.Destroy(_list);
        }
        if (_blocker is not null && !_blocker.IsDestroyed)
        {
            _blocker.SetActive(false);
            EngineObject.Destroy(_blocker);
        }
        _list = null;
        _blocker = null;
    }

    private void OnSelectItem(int index)
    {
        if (!IsExpanded) return;
        Value = index;
        Hide();
        Select(); // the choice is made: the keyboard stays with the drop-down
    }

    /// <summary>An invisible full-screen button under the list: a press anywhere else closes it.</summary>
    private GameObject CreateBlocker(Canvas rootCanvas)
    {
        var go = new GameObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(rootCanvas.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        go.AddComponent<Image>().Color = Color.Clear;
        go.AddComponent<Button>().OnClick.AddListener(Hide);
        return go;
    }

    /// <summary>Sibling indices from root down to t (t must be under root).</summary>
    private static List<int> IndexPath(Transform root, Transform t)
    {
        var path = new List<int>();
        for (var p = t; p is not null && !ReferenceEquals(p, root); p = p.Parent) path.Insert(0, p.GetSiblingIndex());
        return path;
    }

    /// <summary>Follows a path of sibling indices; with a prefix, the path is taken relative to where the prefix ends.</summary>
    private static Transform? Follow(Transform root, List<int> path, List<int>? prefix = null)
    {
        int skip = 0;
        if (prefix is not null)
        {
            if (path.Count < prefix.Count) return null;
            for (int i = 0; i < prefix.Count; i++) if (path[i] != prefix[i]) return null;
            skip = prefix.Count;
        }
        var t = root;
        for (int i = skip; i < path.Count; i++)
        {
            if (path[i] < 0 || path[i] >= t.ChildCount) return null;
            t = t.GetChild(path[i]);
        }
        return t;
    }
}
