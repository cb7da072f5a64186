namespace Shell.WorldMap;

/// <summary>Circles its object around a pivot: the angle is carried by the orientation of <see cref="direction1"/>.</summary>
public class Orbit2D : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Transform? pivotObject;
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;
    public float distance;
    public Transform? direction1;
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        if (pivotObject is not null) distance = Vector3.Distance(Transform.Position, pivotObject.Position);
    }

    protected override void Update()
    {
        if (pivotObject is null || direction1 is null) return;
        direction1.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
        Transform.Position = pivotObject.Position + direction1.Right * distance;
    }
}
