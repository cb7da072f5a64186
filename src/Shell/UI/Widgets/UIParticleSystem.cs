/*
 * Feeds a particle system's live particles into a canvas mesh. Awake takes the texture from the
 * particle renderer, switches that renderer off and sizes the particle buffer. Each Update then
 * advances the system and marks the vertices dirty, which leads to OnPopulateMesh copying the
 * particles out and writing one quad for each. The particle and quad buffers are reused between
 * rebuilds.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>
/// Draws the particle system on the same object as part of a UI canvas (so it sorts and masks
/// with the UI): one quad per live particle, positioned, turned, sized and coloured as the
/// particle, with the texture-sheet frame of its age. The system is advanced by unscaled time.
/// </summary>
[RequireComponent(typeof(ParticleSystem))]
public sealed class UIParticleSystem : MaskableGraphic
{
    public const string TemplateMaterialName = "UIpar-Material";

    private ParticleSystem? _system;
    private ParticleSystemRenderer? _renderer;
    private Particle[] _particles = Array.Empty<Particle>();
    /// <summary>
    /// Refilled by Corner for each particle, so it must be handed to the vertex helper before the
    /// next particle starts.
    /// </summary>
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Material? _material;
    private Texture? _texture;

    public override Texture MainTexture => _texture ?? Texture2D.WhiteTexture;

    protected override void Awake()
    {
        base.Awake();
        _system = GameObject.GetComponent<ParticleSystem>();
        _renderer = GameObject.GetComponent<ParticleSystemRenderer>();
        // Read once here; without a renderer, material or texture it stays null and MainTexture
        // falls back to white.
        _texture = _renderer?.SharedMaterial?.MainTexture;
        var template = Engine.Resources.Load<Material>(TemplateMaterialName);
        // A private copy, so setting its texture leaves the shared template untouched. Without a
        // template the graphic keeps its default material.
        _material = template is not null ? new Material(template) { Name = "Copy" } : null;
        if (_material is not null)
        {
            _material.MainTexture = _texture;
            Material = _material;
        }
        // Otherwise the particles would also be drawn by their own renderer, outside the canvas.
        if (_renderer is not null) _renderer.Enabled = false;
        if (_system is not null) _particles = new Particle[Math.Max(1, _system.MaxParticles)];
    }

    protected override void Update()
    {
        if (_system is null || !Application.IsPlaying || _system.IsStopped) return;
        // Simulate leaves the system paused, so its own Update does not advance it again.
        _system.Simulate(Time.UnscaledDeltaTime);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_system is null) return;
        // MaxParticles may have grown since Awake; the buffer only grows and never shrinks.
        if (_particles.Length < _system.MaxParticles) _particles = new Particle[_system.MaxParticles];
        int n = _system.GetParticles(_particles);
        var sheet = _system.TextureSheetAnimation;
        var toLocal = Matrix4x4.Identity;
        // Mesh vertices are in local space, so world-simulated positions go through the inverse
        // transform. If the matrix can't be inverted, for example at zero scale, the identity
        // stays and positions pass unchanged.
        if (_system.SimulationSpace == ParticleSystemSimulationSpace.World && Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) toLocal = inv;
        var scale = _system.ParticleSizeScale;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var pos = _system.SimulationSpace == ParticleSystemSimulationSpace.World ? Vector3.Transform(p.Position, toLocal) : p.Position;
            var size = _system.StartSize3D ? new Vector2(p.Size3D.X, p.Size3D.Y) : new Vector2(p.Size, p.Size);
            var half = size * new Vector2(scale.X, scale.Y) * 0.5f;
            var (uvMin, uvMax) = sheet.Enabled ? sheet.FrameUv(sheet.FrameOf(p)) : (Vector2.Zero, Vector2.One);
            float rad = p.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var color = p.Color.ToColor32();
            // Corners run left-bottom, left-top, right-top, right-bottom, and each texture
            // coordinate must keep to its corner or the frame appears flipped or twisted.
            Corner(0, pos, -half.X, -half.Y, cos, sin, color, uvMin);
            Corner(1, pos, -half.X, half.Y, cos, sin, color, new Vector2(uvMin.X, uvMax.Y));
            Corner(2, pos, half.X, half.Y, cos, sin, color, uvMax);
            Corner(3, pos, half.X, -half.Y, cos, sin, color, new Vector2(uvMax.X, uvMin.Y));
            vh.AddUIVertexQuad(_quad);
        }
    }

    /// <summary>
    /// Turns the corner offset counter-clockwise about the particle's centre, then flattens z to 0.
    /// At 90 degrees (cos 0, sin 1) the offset (2, 0) becomes (0, 2).
    /// </summary>
    private void Corner(int k, Vector3 centre, float x, float y, float cos, float sin, Color32 color, Vector2 uv)
    {
        var v = UIVertex.Simple;
        v.Position = new Vector3(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos, 0);
        v.Color = color;
        v.Uv0 = uv;
        _quad[k] = v;
    }

    protected override void OnDestroy()
    {
        // The copy made in Awake belongs to this component, so it is destroyed here; the template
        // is not.
        if (_material is not null) DestroyImmediate(_material);
    }
}
