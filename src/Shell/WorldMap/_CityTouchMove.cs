using Engine.Rendering;

namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// Drag-to-pan of the main camera over the ground plane, with inertia after release and a
/// bounding rectangle in the ground frame (the frame fixed at creation: origin at the camera,
/// x along its right, y along its horizontal forward). Runs after all per-frame updates.
/// </summary>
public class _CityTouchMove : Behaviour
#pragma warning restore IDE1006
{
    public const float TouchSlop = 8f;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>Drag sensitivity (larger is more sensitive).</summary>
    public float _sen = 2f;
    /// <summary>Inertia decay base per second (smaller stops sooner).</summary>
    public float _decelerationRate = 0.135f;
    /// <summary>Allowed area of the camera in ground-frame coordinates.</summary>
    public Rect _boundRect;
    public Transform? _cameraTransform;
    public bool _enableInertia = true;
    #pragma warning restore IDE1006

    public Action? OnTouchDown;
    public Action? OnTouchUp;

    private float _moveDistance;
    private Vector3 _initPosition;
    private bool _isTouchDown;
    private Vector3 _lastTouchPosition;
    private Vector3 _lastCameraPosition;
    private Matrix4x4 _mat = Matrix4x4.Identity;
    private Matrix4x4 _matInverse = Matrix4x4.Identity;
    private Vector3 _velocity;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal _CityTouchMove? _instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The live instance (set at creation and on every enable, cleared when it is destroyed).</summary>
    public static _CityTouchMove? Instance
    {
        get => IsAlive(S._instance) ? S._instance : null;
        private set => S._instance = value;
    }

    public bool IsTouchDown => _isTouchDown;
    public float MoveDistance => _moveDistance;
    public Vector3 Velocity => _velocity;

    protected override void Awake()
    {
        Instance = this;
        _cameraTransform ??= Camera.Main?.Transform;
        if (_cameraTransform is null) return;
        _initPosition = _cameraTransform.Position;
        var right = _cameraTransform.Right;
        var forward = _cameraTransform.Forward;
        var second = Normalised(new Vector3(forward.X, 0f, forward.Z));
        var third = Normalised(Vector3.Cross(right, second));
        _matInverse = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            second.X, second.Y, second.Z, 0f,
            third.X, third.Y, third.Z, 0f,
            _initPosition.X, _initPosition.Y, _initPosition.Z, 1f);
        _mat = Matrix4x4.Invert(_matInverse, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    private static Vector3 Normalised(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        _isTouchDown = false;
        _velocity = _lastTouchPosition = _lastCameraPosition = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    protected override void LateUpdate()
    {
        if (_cameraTransform is null) return;
        if (_enableInertia) InertiaStep(Time.UnscaledDeltaTime);
        if (PrimaryPointer.Released)
        {
            _isTouchDown = false;
            _moveDistance = 0f;
            _lastTouchPosition = Vector3.Zero;
            OnTouchUp?.Invoke();
        }
        else if (_isTouchDown) MoveStep(PrimaryPointer.Position);
        else if (PrimaryPointer.Pressed)
        {
            _velocity = _lastTouchPosition = _lastCameraPosition = Vector3.Zero;
            _isTouchDown = PressStep();
        }
    }

    private bool PressStep()
    {
        _moveDistance = 0f;
        if (GLobal.IsTouchOnUI()) return false;
        _lastTouchPosition = PrimaryPointer.Position;
        _lastCameraPosition = _cameraTransform!.Position;
        OnTouchDown?.Invoke();
        return true;
    }

    private void MoveStep(Vector3 pointer)
    {
        var delta = pointer - _lastTouchPosition;
        float s = delta.LengthSquared();
        if (s < 1e-4f) return;
        _lastTouchPosition = pointer;
        _moveDistance += s;
        var cam = _cameraTransform!;
        float dx = delta.X * _sen * 0.1f, dy = delta.Y * _sen * 0.1f;
        var right = cam.Right;
        var forward = cam.Forward;
        var p = cam.Position;
        var target = new Vector3(p.X - dx * right.X - dy * forward.X, p.Y - dx * right.Y, p.Z - dx * right.Z - dy * forward.Z);
        cam.Position = GetMoveFinalPos(target);
    }

    private void InertiaStep(float dt)
    {
        var cam = _cameraTransform!;
        if (!_isTouchDown)
        {
            if (_velocity.LengthSquared() < 1e-10f) return;
            var pos = cam.Position;
            float factor = MathF.Pow(_decelerationRate, dt);
            float vx = Decay(_velocity.X, factor), vy = Decay(_velocity.Y, factor), vz = Decay(_velocity.Z, factor);
            _velocity = new Vector3(vx, vy, vz);
            pos += _velocity * dt;
            if (_velocity.LengthSquared() >= 1e-10f) cam.Position = GetMoveFinalPos(pos);
        }
        else if (dt > 0f)
        {
            float t = Math.Clamp(dt * 10f, 0f, 1f);
            _velocity += ((cam.Position - _lastCameraPosition) / dt - _velocity) * t;
            _lastCameraPosition = cam.Position;
        }
    }

    private static float Decay(float v, float factor)
    {
        v *= factor;
        return MathF.Abs(v) < 1f ? 0f : v;
    }

    /// <summary>Where the camera would be put for a target position: inside the rectangle as given, else clamped onto its edge.</summary>
    public Vector3 GetMoveFinalPos(Vector3 pos)
    {
        var q = Vector3.Transform(pos, _mat);
        var r = _boundRect;
        if (q.X >= r.X && q.X < r.X + r.Width && q.Y >= r.Y && q.Y < r.Y + r.Height) return pos;
        q.X = Math.Clamp(q.X, r.X, r.X + r.Width);
        q.Y = Math.Clamp(q.Y, r.Y, r.Y + r.Height);
        return Vector3.Transform(q, _matInverse);
    }

    /// <summary>Whether the pointer moved far enough since the press to count as a drag.</summary>
    public bool HasBeganDrag() => _moveDistance > GLobal.DipToPix(TouchSlop);

    public void ResetPosition()
    {
        if (_cameraTransform is not null) _cameraTransform.Position = _initPosition;
    }

    public void StopMove()
    {
        _isTouchDown = false;
        _moveDistance = 0f;
        _velocity = Vector3.Zero;
    }
}
