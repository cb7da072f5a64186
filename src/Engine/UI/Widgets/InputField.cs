using System.Numerics;

namespace Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>Whether an input field holds one line (Return ends editing) or several (Return breaks the line).</summary>
public enum InputLineType { SingleLine, MultiLine }

/// <summary>
/// A box the user types text into. A pointer click focuses it; while focused it takes the
/// characters typed each frame (<see cref="Input.InputString"/>) and the editing keys
/// (Backspace, Delete, arrows, Home, End, Return, Escape, Ctrl+A/C/X/V), shows a caret and the
/// selection, and ends editing on Return (single line) or when it loses focus. Every typed or
/// pasted character passes the content type's rules, then <see cref="OnValidateInput"/>, and
/// the character limit.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, IKeyboardOwner, IBeginDragHandler, IDragHandler
{
    /// <summary>Decides on a typed character: the character to insert (possibly changed), or '\0' to reject it.</summary>
    public delegate char ValidateInput(string text, int charIndex, char addedChar);

    [Serializable]
    public sealed class OnChangeEvent : UIEvent<string> { }

    [Serializable]
    public sealed class SubmitEvent : UIEvent<string> { }

    [SerializeField] private Text? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private string _text = "";
    [SerializeField] private int _characterLimit;
    [SerializeField] private InputContentType _contentType = InputContentType.Standard;
    [SerializeField] private InputLineType _lineType = InputLineType.SingleLine;
    [SerializeField] private char _asteriskChar = '*';
    [SerializeField] private bool _readOnly;
    [SerializeField] private float _caretBlinkRate = 0.85f;
    [SerializeField] private int _caretWidth = 2;
    [SerializeField] private Color _caretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [SerializeField] private Color _selectionColor = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);
    [SerializeField] private OnChangeEvent _onValueChanged = new();
    [SerializeField] private SubmitEvent _onEndEdit = new();

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal InputField? _focused;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    private int _caretPos;
    private int _anchorPos;
    private string _textAtFocus = "";
    private int _pressedFrame = -1;
    private float _blinkStart;
    private bool _caretShown;
    private InputCaret? _caret;

    /// <summary>Called for each typed or pasted character, after the content type's rules.</summary>
    public ValidateInput? OnValidateInput { get; set; }

    public OnChangeEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new OnChangeEvent();
    }

    /// <summary>Raised with the text when editing ends: Return in a single-line field, or losing focus.</summary>
    public SubmitEvent OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new SubmitEvent();
    }

    /// <summary>The text. Setting it applies the content type's rules and the character limit (not the validator).</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The label that shows the text (masked for passwords).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set { if (ReferenceEquals(_textComponent, value)) return; _textComponent = value; AttachCaret(); UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, sendCallback: true); }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { if (_contentType == value) return; _contentType = value; SetText(_text, sendCallback: true); UpdateLabel(); }
    }

    public InputLineType LineType
    {
        get => _lineType;
        set { if (_lineType == value) return; _lineType = value; SetText(_text, sendCallback: true); }
    }

    public bool MultiLine => _lineType == InputLineType.MultiLine;

    /// <summary>The character shown instead of each character of a password.</summary>
    public char AsteriskChar
    {
        get => _asteriskChar;
        set { _asteriskChar = value; UpdateLabel(); }
    }

    public bool ReadOnly { get => _readOnly; set => _readOnly = value; }
    public float CaretBlinkRate { get => _caretBlinkRate; set => _caretBlinkRate = value; }
    public int CaretWidth { get => _caretWidth; set { _caretWidth = Math.Max(1, value); _caret?.SetVerticesDirty(); } }
    public Color CaretColor { get => _caretColor; set { _caretColor = value; _caret?.SetVerticesDirty(); } }
    public Color SelectionColor { get => _selectionColor; set { _selectionColor = value; _caret?.SetVerticesDirty(); } }

    public bool IsFocused => ReferenceEquals(S._focused, this) && !IsDestroyed;

    /// <summary>While focused the field takes the keys itself (the event system then only moves on with Tab).</summary>
    public bool OwnsKeyboard => IsFocused;

    /// <summary>Reached with Tab (or selected from code), the field starts editing; a press on it focuses it on release, as a click.</summary>
    public override void OnSelect()
    {
        base.OnSelect();
        if (_pressedFrame != Time.FrameCount) ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    /// <summary>Caret index in the text (0 before the first character).</summary>
    public int CaretPosition
    {
        get => _caretPos;
        set { _caretPos = _anchorPos = Math.Clamp(value, 0, _text.Length); CaretMoved(); }
    }

    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchorPos;
        set { _anchorPos = Math.Clamp(value, 0, _text.Length); CaretMoved(); }
    }

    public bool HasSelection => _caretPos != _anchorPos;

    public string SelectedText => HasSelection ? _text[Math.Min(_caretPos, _anchorPos)..Math.Max(_caretPos, _anchorPos)] : "";

    /// <summary>What the label shows: the text, or one asterisk per character for a password.</summary>
    public string DisplayText => _contentType == InputContentType.Password ? new string(_asteriskChar, _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    private void SetText(string? value, bool sendCallback)
    {
        string filtered = Filter(value ?? "");
        if (string.Equals(filtered, _text, StringComparison.Ordinal))
        {
            UpdateLabel();
            return;
        }
        _text = filtered;
        _caretPos = Math.Min(_caretPos, _text.Length);
        _anchorPos = Math.Min(_anchorPos, _text.Length);
        UpdateLabel();
        if (sendCallback) _onValueChanged.Invoke(_text);
    }

    /// <summary>Drops what the content type, the line type and the limit do not allow (text set by code).</summary>
    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char raw in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (raw == '\n' && !MultiLine) continue;
            char c = InputCharacterRules.Validate(_contentType, sb.ToString(), sb.Length, raw);
            if (c != '\0') sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Focuses the field: it takes the keyboard, shows the caret and selects nothing.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        if (S._focused is not null && !S._focused.IsDestroyed) S._focused.DeactivateInputField();
        S._focused = this;
        ShowSelected(true);
        _textAtFocus = _text;
        _caretPos = _anchorPos = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends editing: the field loses focus and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        S._focused = null;
        ShowSelected(false);
        _anchorPos = _caretPos;
        _caretShown = false;
        UpdateLabel();
        _onEndEdit.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AttachCaret();
        UpdateLabel();
    }

    protected override void LateUpdate()
    {
        FollowLabel();
        // A resized label shows a different part of a long single line.
        if (!MultiLine && _textComponent is not null && !_textComponent.IsDestroyed && _textComponent.RectTransform.Rect.Width != _visibleWidth) UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pressedFrame = Time.FrameCount;
        if (IsFocused) PlaceCaretAt(eventData.Position, extendSelection: Shift());
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (IsFocused)
        {
            if (eventData.ClickCount == 2) SelectWordAt(eventData.Position);
            return;
        }
        int at = CaretIndexAt(eventData.Position); // measured on what was shown before focusing
        ActivateInputField();
        if (IsFocused) MoveCaret(at, extendSelection: false);
    }

    /// <summary>
    /// A drag selects from where the press was to the pointer (focusing the field first). A drag
    /// that starts on a field not being edited inside a scroll view scrolls the view instead.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (!IsFocused && ExecuteEvents.GetEventHandler<IDragHandler>(Transform.Parent?.GameObject) is { } outer)
        {
            eventData.PointerDrag = outer;
            ExecuteEvents.Execute(outer, eventData, ExecuteEvents.InitializePotentialDragHandler);
            ExecuteEvents.Execute(outer, eventData, ExecuteEvents.BeginDragHandler);
            return;
        }
        if (!IsFocused)
        {
            int at = CaretIndexAt(eventData.PressPosition); // measured on what was shown before focusing
            ActivateInputField();
            if (!IsFocused) return;
            MoveCaret(at, extendSelection: false);
        }
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsFocused) return;
        PlaceCaretAt(eventData.Position, extendSelection: true);
    }

    /// <summary>Selects the word (a run of letters and digits, or of other non-space characters) at a screen point.</summary>
    private void SelectWordAt(Vector2 screenPoint)
    {
        int at = Math.Clamp(CaretIndexAt(screenPoint), 0, _text.Length);
        if (_text.Length == 0) return;
        int probe = at < _text.Length ? at : at - 1;
        if (char.IsWhiteSpace(_text[probe]) && probe > 0 && !char.IsWhiteSpace(_text[probe - 1])) probe--;
        Func<char, bool> same = char.IsLetterOrDigit(_text[probe]) || _text[probe] == '_'
            ? c => char.IsLetterOrDigit(c) || c == '_'
            : char.IsWhiteSpace(_text[probe]) ? char.IsWhiteSpace : c => !char.IsWhiteSpace(c) && !char.IsLetterOrDigit(c) && c != '_';
        int start = probe, end = probe + 1;
        while (start > 0 && same(_text[start - 1])) start--;
        while (end < _text.Length && same(_text[end])) end++;
        _anchorPos = start;
        _caretPos = end;
        CaretMoved();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        // A press anywhere but on this field takes the focus away.
        if ((Input.GetMouseButtonDown(0) || TouchBegan()) && _pressedFrame != Time.FrameCount)
        {
            DeactivateInputField();
            return;
        }
        ProcessKeys();
        if (IsFocused) UpdateBlink();
    }

    private static bool TouchBegan() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;

    private void UpdateLabel()
    {
        if (_textComponent is not null && !_textComponent.IsDestroyed)
        {
            _textComponent.SupportRichText = false; // the label shows the characters as typed, tags included
            _textComponent.Value = VisibleText();
        }
        if (_placeholder is not null && !_placeholder.IsDestroyed) _placeholder.Enabled = _text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    private void CaretMoved()
    {
        RestartBlink();
        if (!MultiLine) UpdateLabel(); // the visible part follows the caret
        _caret?.SetVerticesDirty();
    }

    private void RestartBlink()
    {
        _blinkStart = Time.UnscaledTime;
        _caretShown = IsFocused;
        _caret?.SetVerticesDirty();
    }

    private void UpdateBlink()
    {
        bool shown = _caretBlinkRate <= 0f || (Time.UnscaledTime - _blinkStart) % (1f / _caretBlinkRate) < 0.5f / _caretBlinkRate;
        if (shown == _caretShown) return;
        _caretShown = shown;
        _caret?.SetVerticesDirty();
    }

    internal bool CaretVisible => IsFocused && _caretShown;

    /// <summary>
    /// Creates (or finds) the caret graphic: a sibling just before the label with the label's
    /// rectangle, so the selection is drawn behind the text (the text stays readable on it) and
    /// both share one local space.
    /// </summary>
    private void AttachCaret()
    {
        if (_textComponent is null || _textComponent.IsDestroyed)
        {
            _caret = null;
            return;
        }
        var label = _textComponent.RectTransform;
        _caret = FindCaret(label);
        if (_caret is null)
        {
            var go = new GameObject(Name + " Caret", typeof(RectTransform));
            var rt = (RectTransform)go.Transform;
            if (label.Parent is { } parent)
            {
                rt.SetParent(parent, false);
                rt.SetSiblingIndex(label.GetSiblingIndex());
            }
            else rt.SetParent(label, false);
            _caret = go.AddComponent<InputCaret>();
            _caret.RaycastTarget = false;
        }
        _caret.Owner = this;
        FollowLabel();
        _caret.SetVerticesDirty();
    }

    private InputCaret? FindCaret(RectTransform label)
    {
        if (label.Parent is not { } parent) return label.GetComponentInChildren<InputCaret>(includeInactive: true);
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<InputCaret>() is { } c && (c.Owner is null || ReferenceEquals(c.Owner, this))) return c;
        return null;
    }

    /// <summary>Keeps the caret's rectangle on the label's.</summary>
    private void FollowLabel()
    {
        if (_caret is null || _caret.IsDestroyed || _textComponent is null || _textComponent.IsDestroyed) return;
        var label = _textComponent.RectTransform;
        var rt = _caret.RectTransform;
        if (ReferenceEquals(rt.Parent, label))
        {
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One || rt.SizeDelta != Vector2.Zero || rt.AnchoredPosition != Vector2.Zero || rt.Pivot != label.Pivot)
            {
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero; rt.AnchoredPosition = Vector2.Zero; rt.Pivot = label.Pivot;
            }
            return;
        }
        if (rt.AnchorMin != label.AnchorMin) rt.AnchorMin = label.AnchorMin;
        if (rt.AnchorMax != label.AnchorMax) rt.AnchorMax = label.AnchorMax;
        if (rt.Pivot != label.Pivot) rt.Pivot = label.Pivot;
        if (rt.SizeDelta != label.SizeDelta) rt.SizeDelta = label.SizeDelta;
        if (rt.AnchoredPosition != label.AnchoredPosition) rt.AnchoredPosition = label.AnchoredPosition;
        if (rt.LocalScale != label.LocalScale) rt.LocalScale = label.LocalScale;
    }
}
