using Engine.UI;

namespace Shell.WorldMap;

/// <summary>
/// Drags on a UI element turn a model about its up axis (−0.25 degrees per pixel); while the
/// element is not touched the model spins by −1 degree every frame.
/// </summary>
public class TouchRotateModel : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Transform? _model;
    public EventTrigger? _eventTrigger;
    #pragma warning restore IDE1006

    private float _lastX = -1f;
    private bool _isTouch;

    public bool IsTouch => _isTouch;

    protected override void Start()
    {
        if (_eventTrigger is null) return;
        _eventTrigger.AddListener(EventTriggerType.Drag, OnDrag);
        _eventTrigger.AddListener(EventTriggerType.BeginDrag, OnBeginDrag);
        _eventTrigger.AddListener(EventTriggerType.EndDrag, OnEndDrag);
        _eventTrigger.AddListener(EventTriggerType.PointerDown, OnPointerDown);
    }

    protected override void Update()
    {
        if (!_isTouch) _model?.Rotate(new Vector3(0f, -1f, 0f));
    }

    public void OnDrag(PointerEventData data)
    {
        float x = data.Position.X;
        if (_lastX != -1f) _model?.Rotate(new Vector3(0f, (x - _lastX) * -0.25f, 0f));
        _lastX = x;
    }

    public void OnBeginDrag(PointerEventData data) { _lastX = -1f; _isTouch = true; }

    public void OnEndDrag(PointerEventData data) { _lastX = -1f; _isTouch = false; }

    public void OnPointerDown(PointerEventData data) { _lastX = -1f; _isTouch = true; }
}
