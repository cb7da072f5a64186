using System.Numerics;

namespace Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleSystemShapeType
{
    /// <summary>From inside a sphere of the shape radius, in all directions.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius facing +Z, spreading out to the shape angle at its rim.</summary>
    Cone,
}

/// <summary>How the emitter's transform scale applies to particles.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The whole hierarchy's scale scales positions and sizes.</summary>
    Hierarchy,
    /// <summary>Only the emitter's own local scale applies; parents' scale is ignored.</summary>
    Local,
    /// <summary>Scale moves positions (the shape) but leaves particle sizes alone.</summary>
    Shape,
}

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

public enum ParticleSystemSortMode { None, Distance, OldestInFront, YoungestInFront }

/// <summary>A value picked uniformly between Min and Max for each particle (a constant when equal).</summary>
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float value) { Min = value; Max = value; }
    public ParticleRange(float min, float max) { Min = min; Max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    public readonly float Pick(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
}

/// <summary>Particles emitted at once when the system's cycle time reaches <see cref="Time"/>.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    /// <summary>Current size along X (the uniform size unless the system uses 3D sizes).</summary>
    public float Size;
    public Vector3 StartSize3D;
    /// <summary>Current size per axis; all three equal <see cref="Size"/> for uniform sizes.</summary>
    public Vector3 Size3D;
    public Color StartColor;
    public Color Color;
    public float StartLifetime;
    public float RemainingLifetime;
    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}
