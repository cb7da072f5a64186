namespace Engine.UI;

/// <summary>
/// Base of the interactive widgets: tracks whether the pointer is over it and pressed on it,
/// and tints a target graphic by state (normal, highlighted, pressed, disabled). The tint is
/// the graphic's <see cref="Graphic.TintColor"/>, so the graphic's own colour is left alone.
/// A widget reacts only when it is interactable and every canvas group above it allows it.
/// The event system's selected widget (pressed, or reached with Tab) takes the keyboard; it shows
/// the selected tint when the keyboard brought it there (a tapped button does not stay lit).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum TransitionType { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Selectable> Active = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Every active and enabled selectable.</summary>
    public static IReadOnlyList<Selectable> AllActive => S.Active;

    /// <summary>Whether Tab stops at this widget (list items of an open drop-down do not).</summary>
    public bool Navigable { get; set; } = true;

    [SerializeField] private bool _interactable = true;
    [SerializeField] private TransitionType _transition = TransitionType.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;
    private bool _selectedShown;
    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private float _fadeElapsed, _fadeDuration;
    private bool _fading;
    private SelectionState? _shownState;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointerDown = false;
            EvaluateAndTransition(instant: false);
        }
    }

    public TransitionType Transition
    {
        get => _transition;
        set { if (_transition == value) return; _transition = value; EvaluateAndTransition(instant: true); }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { if (_colors == value) return; _colors = value; EvaluateAndTransition(instant: true); }
    }

    /// <summary>The graphic that is tinted; when not set, the graphic on the same object (if any).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            if (_targetGraphic is not null && !_targetGraphic.IsDestroyed) _targetGraphic.TintColor = Color.White;
            _targetGraphic = value;
            EvaluateAndTransition(instant: true);
        }
    }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    /// <summary>Whether the event system has this widget selected.</summary>
    public bool IsSelected => _selected;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return _selectedShown ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Whether the widget may react now: interactable, active and enabled, and allowed by the canvas groups above it.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    protected override void Awake()
    {
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (!S.Active.Contains(this)) S.Active.Add(this);
        EvaluateAndTransition(instant: true);
    }

    protected override void OnDisable()
    {
        S.Active.Remove(this);
        _pointerInside = false;
        _pointerDown = false;
        _selected = false;
        _selectedShown = false;
        _fading = false;
        _shownState = null;
        if (_targetGraphic is not null && !_targetGraphic.IsDestroyed) _targetGraphic.TintColor = Color.White;
    }

    protected override void Update()
    {
        // A canvas group above may have changed whether the widget is interactable.
        if (_shownState is { } shown && shown != CurrentSelectionState) EvaluateAndTransition(instant: false);
        if (!_fading) return;
        _fadeElapsed += Time.UnscaledDeltaTime;
        float t = _fadeDuration > 0f ? Mathf.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
        ApplyTint(Color.Lerp(_fadeFrom, _fadeTo, t));
        if (t >= 1f) _fading = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnSelect()
    {
        _selected = true;
        ShowSelected(EventSystem.Current?.ShowingSelection ?? true);
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        ShowSelected(false);
    }

    /// <summary>Shows (or stops showing) the selected state without changing the event system's selection (a drop-down's keyboard choice, a field being typed in).</summary>
    public void ShowSelected(bool shown)
    {
        if (_selectedShown == shown) return;
        _selectedShown = shown;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>Makes this widget the event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void EvaluateAndTransition(bool instant)
    {
        if (GameObject is null || !IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        _shownState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != TransitionType.ColorTint)
        {
            StartFade(Color.White, 0f);
            return;
        }
        var c = state switch
        {
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => _colors.NormalColor,
        };
        StartFade(c * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration);
    }

    private void StartFade(Color target, float duration)
    {
        if (_targetGraphic is null || _targetGraphic.IsDestroyed) return;
        if (duration <= 0f)
        {
            _fading = false;
            ApplyTint(target);
            return;
        }
        _fadeFrom = _targetGraphic.TintColor;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fading = true;
    }

    private void ApplyTint(Color c)
    {
        if (_targetGraphic is not null && !_targetGraphic.IsDestroyed) _targetGraphic.TintColor = c;
    }
}
