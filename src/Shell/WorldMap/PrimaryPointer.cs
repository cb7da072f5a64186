namespace Shell.WorldMap;

/// <summary>The primary pointer of the camera and touch components: the first touch when there is one, else mouse button 0.</summary>
public static class PrimaryPointer
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal int _hitFrame = -1;
        internal Collider? _hit;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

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
        if (S._hitFrame != Time.FrameCount)
        {
            S._hitFrame = Time.FrameCount;
            S._hit = ColliderMouseEvents.FindUnderPointer(Position);
        }
        return S._hit;
    }

    /// <summary>Whether the collider under the pointer belongs to the given object.</summary>
    public static bool IsOver(GameObject go) => ColliderUnder() is { } c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go);
}
