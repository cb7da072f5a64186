using System.Numerics;

namespace Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Normalized(direction);
    }

    public Vector3 Origin;

    /// <summary>Always of unit length (zero stays zero).</summary>
    public Vector3 Direction
    {
        get => _direction;
        set => _direction = Normalized(value);
    }

    public Vector3 GetPoint(float distance) => Origin + _direction * distance;

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public override string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
