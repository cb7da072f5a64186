using Engine.Tweening;
using Engine.UI;

namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// Drag to pan the camera (<see cref="CameraMode.Move"/>) or to turn a pivot about its up axis
/// (<see cref="CameraMode.Rotate"/>), with touch-down, touch-up and touch-move events. Drags that
/// are over UI do nothing. Runs after all per-frame updates.
/// </summary>
public class _CameraMove : Behaviour
#pragma warning restore IDE1006
{
    public enum CameraMode { Move = 0, Rotate = 1 }

    /// <summary>Divisor of the pointer movement (smaller is more sensitive).</summary>
    public float Sen = 5f;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public CameraMode _mode = CameraMode.Move;
    public float _rotateSpeed = 10f;
    public Transform? _cameraTransform;
    /// <summary>The pivot that rotation turns.</summary>
    public Transform? _parent;
    #pragma warning restore IDE1006

    private bool _touching;
    private Vector3 _lastPosition;
    private EventSystem? _eventSystem;

    public event Action? TouchDown;
    public event Action? TouchUp;
    public event Action? TouchMove;

    public bool IsTouching => _touching;

    protected override void Start()
    {
        _eventSystem = EventSystem.Current;
        _cameraTransform ??= Transform;
    }

    protected override void LateUpdate()
    {
        if (_eventSystem is not null && _eventSystem.IsPointerOverGameObject())
        {
            _touching = false;
            return;
        }
        var pointer = PrimaryPointer.Position;
        if (PrimaryPointer.Pressed)
        {
            _touching = true;
            _lastPosition = pointer;
            OnTouchDown();
        }
        else if (PrimaryPointer.Released)
        {
            _touching = false;
            OnTouchUp();
        }
        else if (_touching)
        {
            if (_mode == CameraMode.Move) Pan(pointer);
            else Turn(pointer);
            TouchMove?.Invoke();
        }
    }

    private void Pan(Vector3 pointer)
    {
        var d = (pointer - _lastPosition) / Sen;
        _lastPosition = pointer;
        var cam = _cameraTransform!;
        var right = cam.Right;
        var forward = cam.Forward;
        cam.Position -= new Vector3(d.X * right.X + d.Y * forward.X, d.X * right.Y, d.X * right.Z + d.Y * forward.Z);
    }

    private void Turn(Vector3 pointer)
    {
        float angle = (pointer.X - _lastPosition.X) * _rotateSpeed / 100f;
        _lastPosition = pointer;
        _parent?.Rotate(new Vector3(0f, angle, 0f));
    }

    protected virtual void OnTouchDown() => TouchDown?.Invoke();

    protected virtual void OnTouchUp() => TouchUp?.Invoke();

    /// <summary>Turns the pivot back to no rotation over one second.</summary>
    public void ResetRotate() => _parent?.DOLocalRotate(Vector3.Zero, 1f).SetEase(Ease.InOutSine);

    /// <summary>Stops every tween running on the pivot.</summary>
    public void StopRotate() => _parent?.DOKill();
}
