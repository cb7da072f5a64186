using Engine.UI;

namespace Shell.WorldMap;

/// <summary>
/// Turns the drags on a UI element into rotation amounts (−0.25 degrees per pixel) passed to
/// the class-level hook <see cref="OnTouchRotate"/>.
/// </summary>
public sealed class TouchRotate
{
    private float _lastX = -1f;

    public static Action<float>? OnTouchRotate;

    /// <param name="element">A UI element that already carries an <see cref="EventTrigger"/>.</param>
    public TouchRotate(Transform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var trigger = element.GameObject.GetComponent<EventTrigger>()
            ?? throw new ArgumentException("TouchRotate needs an EventTrigger on the element.", nameof(element));
        trigger.AddListener(EventTriggerType.Drag, OnDrag);
        trigger.AddListener(EventTriggerType.BeginDrag, OnBeginDrag);
        trigger.AddListener(EventTriggerType.EndDrag, OnEndDrag);
    }

    public void OnDrag(PointerEventData data)
    {
        float x = data.Position.X;
        if (_lastX != -1f && OnTouchRotate is not null) OnTouchRotate((x - _lastX) * -0.25f);
        _lastX = x;
    }

    public void OnBeginDrag(PointerEventData data) => _lastX = -1f;

    public void OnEndDrag(PointerEventData data) { }
}
