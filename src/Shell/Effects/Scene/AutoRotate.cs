using System.Numerics;

namespace Shell.Effects;

/// <summary>Turns its object by <see cref="DeltaAngle"/> degrees about <see cref="Axis"/> (world space) every frame.</summary>
public sealed class AutoRotate : Behaviour
{
    public float DeltaAngle;
    public Vector3 Axis = Vector3.UnitY;

    protected override void Update()
    {
        if (DeltaAngle == 0 || Axis == Vector3.Zero) return;
        Transform.Rotation = Rotation.AngleAxis(DeltaAngle, Vector3.Normalize(Axis)) * Transform.Rotation;
    }
}
