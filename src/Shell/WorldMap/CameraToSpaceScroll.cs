/*
 * Sends the camera's movement since the previous frame to the scroll as a two-axis step rotated by
 * the camera's yaw. Awake takes the first reference position, and LateUpdate replaces it after
 * each step sent. Positions are local, so moving a parent object scrolls nothing.
 */
namespace Shell.WorldMap;

/// <summary>
/// On the camera: passes its horizontal movement, turned into the camera's own heading, to a
/// <see cref="_SpaceScroll"/> every frame.
/// </summary>
public class CameraToSpaceScroll : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public _SpaceScroll? mySpaceScroll;
    public Vector3 lastPosition;
    public float dx, dy, fdx, fdy;
    #pragma warning restore IDE1006

    private Transform? _transform;
    private bool _canUpdate;

    protected override void Awake()
    {
        _transform = Transform;
        _canUpdate = mySpaceScroll is not null;
        lastPosition = _transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (!_canUpdate || _transform is null) return;
        var p = _transform.LocalPosition;
        dx = p.X - lastPosition.X;
        dy = p.Z - lastPosition.Z;
        float yaw = Rotation.ToEuler(_transform.LocalRotation).Y;
        // Yaw is wrapped into 0 to 360 degrees first; at 90 degrees a step of (1, 0) becomes (0,
        // 1).
        float theta = ((yaw % 360f) + 360f) % 360f * Mathf.Deg2Rad;
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        fdx = dx * cos - dy * sin;
        fdy = dx * sin + dy * cos;
        mySpaceScroll!.ScrollSpace(fdx, fdy);
        lastPosition = p;
    }
}
