using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport (usually masked by a RectMask2D) by dragging
/// and with the mouse wheel. Past the edges the content stretches back elastically, stops
/// (clamped) or moves freely; a released drag glides on with inertia. The normalised position
/// is 0..1 per axis: (0, 0) shows the bottom-left of the content, (0, 1) its top-left.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    [Serializable]
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic pull back roughly takes.</summary>
    public float Elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>
    /// Content units moved per notch of the wheel; 0 (the default) moves one row: the size of the
    /// content's first active child along the scrolling axis (an eighth of the view without one).
    /// </summary>
    public float ScrollSensitivity;
    [SerializeField] private ScrollRectEvent _onValueChanged = new();

    private Vector2 _grabbedOnContent;
    private bool _held;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _velocity;
    private Bounds2 _contentBounds, _viewBounds;
    private Bounds2 _prevContentBounds, _prevViewBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private readonly Vector3[] _corners = new Vector3[4];

    public RectTransform? Content { get => _content; set => _content = value; }
    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public MovementType Movement { get => _movementType; set => _movementType = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }

    public ScrollRectEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>Glide speed of the content, units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Whether a press on the view (on its content or between) is held now.</summary>
    public bool IsHeld => _held;

    /// <summary>
    /// Raised when the user takes hold of the view: a press on it, the start of a drag, a wheel
    /// notch. Whatever scrolls the view by script should stop then and let the user have it.
    /// </summary>
    public event Action? UserInput;

    private void OnUserInput()
    {
        try { UserInput?.Invoke(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    protected RectTransform ViewRect => _viewport is not null && !_viewport.IsDestroyed ? _viewport : (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private bool Usable => IsActiveAndEnabled && _content is not null && !_content.IsDestroyed;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.Size(axis), viewSize = _viewBounds.Size(axis);
        float viewMin = _viewBounds.Min(axis), contentMin = _contentBounds.Min(axis);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null || _content.IsDestroyed) return;
        UpdateBounds();
        float hidden = _contentBounds.Size(axis) - _viewBounds.Size(axis);
        float wantedMin = _viewBounds.Min(axis) - value * hidden;
        float delta = wantedMin - _contentBounds.Min(axis);
        if (MathF.Abs(delta) > 0.01f)
        {
            var p = _content.AnchoredPosition;
            if (axis == 0) p.X += delta; else p.Y += delta;
            _content.AnchoredPosition = p;
        }
        if (axis == 0) _velocity.X = 0f; else _velocity.Y = 0f;
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _held = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
        _held = true;
        OnUserInput();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !Usable) return;
        UpdateBounds();
        // The point of the content under the pointer stays under it for the whole drag, even when
        // the screen is resized meanwhile (positions are measured anew at every step).
        if (!_content!.ScreenPointToLocalPoint(eventData.Position, out _grabbedOnContent)) return;
        _dragging = true;
        OnUserInput();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !Usable) return;
        if (_content!.ParentRect is not { } parent || !parent.ScreenPointToLocalPoint(eventData.Position, out var pointer)) return;
        UpdateBounds();
        var grabbed = Vector3.Transform(new Vector3(_grabbedOnContent, 0f), _content.LocalMatrix);
        var position = _content.AnchoredPosition + (pointer - new Vector2(grabbed.X, grabbed.Y));
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Size(0));
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Size(1));
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _dragging = false;
        _held = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!Usable) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y *= -1f; // the wheel turned up shows what is above: the content moves down
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        _scrolling = true;
        OnUserInput();
        var position = _content!.AnchoredPosition + delta * WheelStep();
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Content units one wheel notch moves (see <see cref="ScrollSensitivity"/>).</summary>
    public float WheelStep()
    {
        if (ScrollSensitivity != 0f) return ScrollSensitivity;
        int axis = _vertical || !_horizontal ? 1 : 0;
        if (_content is not null && !_content.IsDestroyed)
            for (int i = 0; i < _content.ChildCount; i++)
                if (_content.GetChild(i) is RectTransform row && row.GameObject.ActiveSelf && Get(row.Rect.Size, axis) > 0f)
                    return Get(row.Rect.Size, axis) * Get(new Vector2(row.LocalScale.X, row.LocalScale.Y), axis);
        return Get(ViewRect.Rect.Size, axis) / 8f;
    }

    protected override void LateUpdate()
    {
        if (_held && !_dragging && !Input.GetMouseButton(0) && Input.TouchCount == 0) _held = false;
        if (_content is null || _content.IsDestroyed) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                float o = Get(offset, axis);
                float p = Get(position, axis);
                if (_movementType == MovementType.Elastic && o != 0f)
                {
                    float smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + o, ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                Set(ref _velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (_movementType == MovementType.Clamped)
                position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        var now = _content.AnchoredPosition;
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || now != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = now;
            _hasPrev = true;
            if (!first) _onValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    /// <summary>Sets the content position on the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = _content!.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>How far the content must move, after moving by delta, to be back within the limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.MinCorner + delta;
        var max = _contentBounds.MaxCorner + delta;
        if (_horizontal)
        {
            if (min.X > _viewBounds.MinCorner.X) offset.X = _viewBounds.MinCorner.X - min.X;
            else if (max.X < _viewBounds.MaxCorner.X) offset.X = _viewBounds.MaxCorner.X - max.X;
        }
        if (_vertical)
        {
            if (max.Y < _viewBounds.MaxCorner.Y) offset.Y = _viewBounds.MaxCorner.Y - max.Y;
            else if (min.Y > _viewBounds.MinCorner.Y) offset.Y = _viewBounds.MinCorner.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The content moves less and less the further it is pulled past the edge.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards target (the classic game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Do not overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    /// <summary>Viewport and content rectangles in the viewport's local space; a content smaller than the view counts as view-sized (placed by its pivot).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = new Bounds2(vr.Min, vr.Max);
        if (_content is null || _content.IsDestroyed)
        {
            _contentBounds = default;
            return;
        }
        _content.GetWorldCorners(_corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = _viewBounds.MaxCorner - _viewBounds.MinCorner - size;
        var pivot = _content.Pivot;
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X += excess.X; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y += excess.Y; }
        _contentBounds = new Bounds2(centre - size * 0.5f, centre + size * 0.5f);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private readonly record struct Bounds2(Vector2 MinCorner, Vector2 MaxCorner)
    {
        public float Min(int axis) => axis == 0 ? MinCorner.X : MinCorner.Y;
        public float Size(int axis) => axis == 0 ? MaxCorner.X - MinCorner.X : MaxCorner.Y - MinCorner.Y;
    }
}
