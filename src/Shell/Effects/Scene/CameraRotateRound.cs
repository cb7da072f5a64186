using System.Numerics;

namespace Shell.Effects;

/// <summary>Orbits its object around <see cref="Target"/> about the target's vertical axis, keeping the offset in the target's frame.</summary>
public sealed class CameraRotateRound : Behaviour
{
    public Transform? Target;
    /// <summary>Degrees per second.</summary>
    public float Speed = 30f;

    protected override void Update()
    {
        if (Target is null) return;
        Transform.RotateAround(Target.Position, Target.Up, Speed * Time.DeltaTime);
    }
}
