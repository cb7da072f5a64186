namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Spins its UI element about its own z axis.</summary>
public class _GalaxyRotate : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>Degrees per second.</summary>
    public float _rzSpeed;
    #pragma warning restore IDE1006

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, _rzSpeed * Time.DeltaTime));
}
