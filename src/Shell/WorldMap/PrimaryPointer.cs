namespace Shell.WorldMap;

/// <summary>The primary pointer of the camera and touch components: the first touch when there is one, else mouse button 0.</summary>
public static class PrimaryPointer
{
    private static int _hitFrame = -1;
    private static Collider? _hit;

    static PrimaryPointer() => EngineRuntime.OnReset(() => { _hitFrame = -1; _hit = null; });

    public static bool Pressed => Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(0);

    public static bool Released => Input.TouchCount > 0
        ? Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled
        : Input.GetMouseButtonUp(0);

    public static bool Held => Input.TouchCount > 0
        ? Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)
        : Input.GetMouseButton(0);

    /// <summary>Screen position in pixels (origin bottom-left), z = 0.</summary>
    public static Vector3 Position => Input.TouchCount > 0 ? new Vector3(Input.GetTouch(0).Position, 0f) : Input.MousePosition;

    /// <summary>The collider under the pointer this frame (one ray cast per frame, shared by all asking).</summary>
    public static Collider? ColliderUnder()
    {
        if (_hitFrame != Time.FrameCount)
        {
            _hitFrame = Time.FrameCount;
            _hit = ColliderMouseEvents.FindUnderPointer(Position);
        }
        return _hit;
    }

    /// <summary>Whether the collider under the pointer belongs to the given object.</summary>
    public static bool IsOver(GameObject go) => ColliderUnder() is { } c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go);
}
