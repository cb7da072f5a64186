using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle
/// and a handle placed by their anchors. Pressing on the track moves the value there; pressing
/// on the handle grabs it where it was hit; dragging follows the pointer.
/// <see cref="OnValueChanged"/> is raised only when the value really changes. While selected,
/// the arrow keys and the wheel step the value (one whole number, or a tenth of the range);
/// otherwise the wheel goes on to the parents (a scroll view around it).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler, IScrollHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Serializable]
    public sealed class SliderEvent : UIEvent<float> { }

    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private SliderDirection _direction = SliderDirection.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    [SerializeField] private SliderEvent _onValueChanged = new();

    private Vector2 _grabOffset;

    public SliderEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new SliderEvent();
    }

    /// <summary>Stretched from the start edge to the value (or, for a filled image, filled to it).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { if (ReferenceEquals(_fillRect, value)) return; _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value along the axis, stretched across the other axis.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { if (ReferenceEquals(_handleRect, value)) return; _handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        set { if (_minValue == value) return; _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { if (_maxValue == value) return; _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>When set, the value is rounded to whole numbers (halves to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and whole when <see cref="WholeNumbers"/>).</summary>
    public virtual float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>0 horizontal, 1 vertical.</summary>
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool ReverseValue => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected float ClampValue(float input)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        float v = Mathf.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        float v = ClampValue(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect is not null && !_fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (_fillRect.GameObject.GetComponent<Image>() is { Type: Image.ImageType.Filled } filled)
            {
                filled.FillAmount = n;
            }
            else if (ReverseValue) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null && !_handleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = ReverseValue ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle the pointer is measured against: the handle's area, else the fill's, else the slider's.</summary>
    private RectTransform TrackRect =>
        _handleRect?.ParentRect is { IsDestroyed: false } h ? h
        : _fillRect?.ParentRect is { IsDestroyed: false } f ? f
        : (RectTransform)Transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.Zero;
        if (_handleRect is not null && !_handleRect.IsDestroyed &&
            _handleRect.ScreenPointToLocalPoint(eventData.Position, out var onHandle) && _handleRect.Rect.Contains(onHandle))
        {
            // Grabbed the handle: keep it under the pointer where it was hit instead of centring it.
            _grabOffset = onHandle - _handleRect.Rect.Center;
            return;
        }
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = TrackRect;
        var rect = track.Rect;
        int axis = Axis;
        float size = Get(rect.Size, axis);
        if (size <= 0f || !track.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        local -= _grabOffset;
        float t = Mathf.Clamp01((Get(local, axis) - Get(rect.Min, axis)) / size);
        NormalizedValue = ReverseValue ? 1f - t : t;
    }

    /// <summary>How far one arrow key or wheel notch moves the value.</summary>
    public float StepSize => _wholeNumbers ? 1f : MathF.Abs(_maxValue - _minValue) * 0.1f;

    /// <summary>Steps the value towards the maximum (positive) or the minimum, as the direction shows it.</summary>
    private void Step(int towardsEnd)
    {
        if (!IsInteractable() || towardsEnd == 0) return;
        float sign = MathF.Sign(_maxValue - _minValue) * (ReverseValue ? -1 : 1);
        Value += towardsEnd * sign * StepSize;
    }

    public virtual bool OnMove(MoveDirection direction)
    {
        int axis = Axis;
        int step = direction switch
        {
            MoveDirection.Right when axis == 0 => 1,
            MoveDirection.Left when axis == 0 => -1,
            MoveDirection.Up when axis == 1 => 1,
            MoveDirection.Down when axis == 1 => -1,
            _ => 0,
        };
        Step(step);
        return step != 0;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsSelected || !IsInteractable())
        {
            ExecuteEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, ExecuteEvents.ScrollHandler);
            return;
        }
        float delta = Axis == 0 && eventData.ScrollDelta.X != 0f ? eventData.ScrollDelta.X : eventData.ScrollDelta.Y;
        // Wheel up moves towards the end of the slider as it is drawn (right, or up).
        Step(Math.Sign(delta) * (ReverseValue ? -1 : 1));
    }
}
