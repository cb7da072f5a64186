namespace Engine.UI;

/// <summary>
/// Base of the interactive widgets: tracks whether the pointer is over it and pressed on it,
/// and tints a target graphic by state (normal, highlighted, pressed, disabled). The tint is
/// the graphic's <see cref="Graphic.TintColor"/>, so the graphic's own colour is left alone.
/// A widget reacts only when it is interactable and every canvas group above it allows it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum TransitionType { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    [SerializeField] private bool _interactable = true;
    [SerializeField] private TransitionType _transition = TransitionType.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside;
    private bool _pointerDown;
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

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether the widget may react now: interactable, active and enabled, and allowed by the canvas groups above it.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    protected override void Awake()
    {
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => EvaluateAndTransition(instant: true);

    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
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
