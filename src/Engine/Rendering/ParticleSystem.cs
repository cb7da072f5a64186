using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A simple particle emitter: continuous emission and bursts over a (looping) duration; each
/// particle gets a start lifetime, speed, size, colour and rotation, falls with gravity times
/// <see cref="GravityModifier"/>, and takes its colour over lifetime from a gradient. Simulated in
/// Update with scaled (or unscaled) time, or stepped by hand with <see cref="Simulate"/>. Drawn
/// by the <see cref="ParticleSystemRenderer"/> on the same object as camera-facing quads.
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Longest step the simulation takes at once, so large time steps integrate the same way.</summary>
    public const float MaxStep = 1f / 30f;

    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public ParticleRange StartLifetime = 5f;
    public ParticleRange StartSpeed = 5f;
    public ParticleRange StartSize = 1f;
    /// <summary>When on, particles get separate sizes per axis: <see cref="StartSize"/> for X, StartSizeY, StartSizeZ.</summary>
    public bool StartSize3D;
    public ParticleRange StartSizeY = 1f;
    public ParticleRange StartSizeZ = 1f;
    public ParticleSystemScalingMode ScalingMode = ParticleSystemScalingMode.Local;
    public ParticleTextureSheet TextureSheetAnimation = new();
    public ParticleRange StartRotation = 0f;
    public Color StartColor = Color.White;
    /// <summary>Multiplied with the start colour over each particle's life (null for none).</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Size factor reached at the end of life (1 keeps the start size).</summary>
    public float EndSizeMultiplier = 1f;
    public float GravityModifier;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    public bool UseUnscaledTime;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public int MaxParticles = 1000;
    public ParticleSystemShapeType Shape = ParticleSystemShapeType.Cone;
    public float ShapeAngle = 25f;
    public float ShapeRadius = 1f;
    /// <summary>Seed used on each restart when <see cref="UseAutoRandomSeed"/> is off.</summary>
    public int RandomSeed;
    public bool UseAutoRandomSeed = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing, _emitting, _paused;
    private Random _rng = new(0);

    public int ParticleCount => _count;
    /// <summary>The live particles, in emission order (oldest first).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Playback position inside the current cycle, in seconds.</summary>
    public float Time => _time;
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Advance(dt * SimulationSpeed);
    }

    /// <summary>Starts (from the beginning when stopped) or resumes after a pause.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        Restart();
    }

    /// <summary>Stops emitting; existing particles live on unless told to clear.</summary>
    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Pause() { if (_playing) _paused = true; }

    /// <summary>Removes all particles.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    /// <summary>
    /// Advances the simulation by t seconds now (in steps of at most <see cref="MaxStep"/>) and
    /// leaves the system paused, so that code driving it by hand each frame (e.g. with unscaled
    /// time) is not advanced a second time by Update; <see cref="Play"/> resumes. A stopped
    /// system, or any with restart, starts from the beginning first.
    /// </summary>
    public void Simulate(float t, bool restart = false)
    {
        if (restart || IsStopped) { Restart(); _count = 0; }
        _paused = false;
        while (t > 0f)
        {
            float step = MathF.Min(t, MaxStep);
            Advance(step);
            t -= step;
        }
        if (_playing) _paused = true;
    }

    /// <summary>Emits count particles at once (up to the limit); a stopped system plays them out without emitting more.</summary>
    public void Emit(int count)
    {
        if (!_playing) { _playing = true; _emitting = false; }
        for (int i = 0; i < count && EmitOne(); i++) { }
    }

    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    public void SetParticles(Particle[] particles, int count)
    {
        count = Math.Min(Math.Min(count, particles.Length), Math.Max(0, MaxParticles));
        EnsureCapacity(count);
        Array.Copy(particles, _particles, count);
        for (int i = 0; i < count; i++)
        {
            // Particles given with only a uniform size get it on every axis.
            ref var p = ref _particles[i];
            if (p.StartSize3D == Vector3.Zero) p.StartSize3D = new Vector3(p.StartSize);
            if (p.Size3D == Vector3.Zero) p.Size3D = new Vector3(p.Size);
        }
        _count = count;
        if (count > 0) _playing = true;
    }

    private void Restart()
    {
        _rng = new Random(UseAutoRandomSeed ? HashCode.Combine(Environment.TickCount, InstanceId) : RandomSeed);
        _time = 0f;
        _emitCarry = 0f;
        _playing = true;
        _emitting = true;
        _paused = false;
    }

    private void Advance(float dt)
    {
        if (!_playing || dt <= 0f) return;
        AgeParticles(dt);
        if (_emitting) EmitOverTime(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private Vector3 SimulationGravity()
    {
        var gravity = Physics.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        return gravity;
    }

    /// <summary>Ages one particle by dt (semi-implicit Euler); false when it died.</summary>
    private bool Integrate(ref Particle p, float dt, Vector3 gravity)
    {
        p.RemainingLifetime -= dt;
        if (p.RemainingLifetime <= 0f) return false;
        p.Velocity += gravity * dt;
        p.Position += p.Velocity * dt;
        float age = p.NormalizedAge;
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
        float sizeFactor = Mathf.LerpUnclamped(1f, EndSizeMultiplier, age);
        p.Size = p.StartSize * sizeFactor;
        p.Size3D = p.StartSize3D * sizeFactor;
        return true;
    }

    private void AgeParticles(float dt)
    {
        var gravity = SimulationGravity();
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            if (!Integrate(ref p, dt, gravity)) continue;
            // Compacting in place keeps emission order.
            _particles[alive++] = p;
        }
        _count = alive;
    }

    private void EmitOverTime(float dt)
    {
        float from = _time;
        float to = _time + dt;
        EmitBursts(from, MathF.Min(to, Duration), to);
        _emitCarry += EmissionRate * dt;
        // The small allowance stops float rounding from delaying a particle by a whole step.
        int n = (int)(_emitCarry + 1e-4f);
        _emitCarry -= n;
        for (int i = 0; i < n && EmitOne(); i++) { }

        while (to >= Duration && Duration > 0f)
        {
            if (!Loop) { _time = Duration; _emitting = false; return; }
            to -= Duration;
            EmitBursts(0f, MathF.Min(to, Duration), to);
        }
        if (Duration <= 0f) { _emitting = Loop; to = 0f; }
        _time = to;
    }

    /// <summary>Bursts whose time lies in [from, to) of the cycle, aged by the part of the step after them.</summary>
    private void EmitBursts(float from, float to, float stepEnd)
    {
        foreach (var b in Bursts)
        {
            if (b.Time < from || b.Time >= to) continue;
            int first = _count;
            for (int i = 0; i < b.Count && EmitOne(); i++) { }
            float age = stepEnd - b.Time;
            if (age <= 0f) continue;
            var gravity = SimulationGravity();
            int alive = first;
            for (int i = first; i < _count; i++)
            {
                var p = _particles[i];
                if (Integrate(ref p, age, gravity)) _particles[alive++] = p;
            }
            _count = alive;
        }
    }

    private bool EmitOne()
    {
        if (_count >= MaxParticles) return false;
        EnsureCapacity(_count + 1);
        var (pos, dir) = ShapePoint();
        float speed = StartSpeed.Pick(_rng);
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        float life = MathF.Max(1e-4f, StartLifetime.Pick(_rng));
        float size = StartSize.Pick(_rng);
        var size3D = StartSize3D ? new Vector3(size, StartSizeY.Pick(_rng), StartSizeZ.Pick(_rng)) : new Vector3(size);
        var color = ColorOverLifetime is null ? StartColor : StartColor * ColorOverLifetime.Evaluate(0f);
        _particles[_count++] = new Particle
        {
            Position = pos, Velocity = velocity, StartSize = size, Size = size, StartSize3D = size3D, Size3D = size3D, StartColor = StartColor, Color = color,
            StartLifetime = life, RemainingLifetime = life, Rotation = StartRotation.Pick(_rng),
        };
        return true;
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        if (Shape == ParticleSystemShapeType.Sphere)
        {
            var dir = RandomUnitVector();
            float r = ShapeRadius * MathF.Cbrt((float)_rng.NextDouble());
            return (dir * r, dir);
        }
        float angle = (float)_rng.NextDouble() * MathF.Tau;
        float rim = MathF.Sqrt((float)_rng.NextDouble());
        var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float spread = ShapeAngle * Mathf.Deg2Rad * rim;
        var direction = radial * MathF.Sin(spread) + Vector3.UnitZ * MathF.Cos(spread);
        return (radial * ShapeRadius * rim, direction);
    }

    private Vector3 RandomUnitVector()
    {
        float z = (float)_rng.NextDouble() * 2f - 1f;
        float a = (float)_rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        Array.Resize(ref _particles, Math.Max(n, Math.Max(16, _particles.Length * 2)));
    }

    /// <summary>
    /// Takes particle positions to world space: identity for world simulation; for local
    /// simulation the emitter's placement with the scale its <see cref="ScalingMode"/> allows.
    /// </summary>
    public Matrix4x4 ParticleToWorldMatrix
    {
        get
        {
            if (SimulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
            if (ScalingMode != ParticleSystemScalingMode.Local) return Transform.LocalToWorldMatrix;
            return Matrix4x4.CreateScale(Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) *
                   Matrix4x4.CreateTranslation(Transform.Position);
        }
    }

    /// <summary>Per-axis factor the <see cref="ScalingMode"/> applies to particle sizes.</summary>
    public Vector3 ParticleSizeScale => ScalingMode switch
    {
        ParticleSystemScalingMode.Hierarchy => Vector3.Abs(Transform.LossyScale),
        ParticleSystemScalingMode.Local => Vector3.Abs(Transform.LocalScale),
        _ => Vector3.One,
    };

    /// <summary>World-space box around the live particles (their half sizes included).</summary>
    public Bounds ComputeWorldBounds()
    {
        if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var m = ParticleToWorldMatrix;
        var scale = ParticleSizeScale;
        float maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            var p = Vector3.Transform(_particles[i].Position, m);
            var s3 = _particles[i].Size3D;
            var h = new Vector3(MathF.Max(s3.X, MathF.Max(s3.Y, s3.Z)) * maxScale * 0.7072f);
            min = Vector3.Min(min, p - h);
            max = Vector3.Max(max, p + h);
        }
        return Bounds.FromMinMax(min, max);
    }
}
