namespace Shell.WorldMap;

/// <summary>Spins its UI element about its own z axis.</summary>
public class _GalaxyRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float _rzSpeed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, _rzSpeed * Time.DeltaTime));
}
