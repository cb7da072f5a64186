/*
 * Turns live particles into camera-facing quads, rebuilt on the CPU each time a camera collects
 * draw items. CollectDrawItems takes that camera's mesh from the cache, has SortParticles fill the
 * index array that sets the drawing order, then appends four vertices and two triangles per
 * particle. The sort arrays are scratch space shared by all cameras, so their contents hold only
 * within one collection.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws the particles of the object's <see cref="ParticleSystem"/> as quads facing each camera.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? _defaultMaterial;

    public ParticleSystemSortMode SortMode = ParticleSystemSortMode.None;

    private ParticleSystem? _system;
    /// <summary>
    /// Quads depend on the camera's axes, so each camera needs its own mesh; with a shared one, a
    /// later camera would overwrite geometry already queued for an earlier one.
    /// </summary>
    private readonly CameraMeshCache _meshes = new();
    private int[] _order = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    /// <summary>The shared "Particles/Default" material (transparent queue).</summary>
    public static Material DefaultMaterial =>
        _defaultMaterial is { IsDestroyed: false } m ? m : _defaultMaterial = new Material(Shader.Find("Particles/Default")) { RenderQueue = 3000 };

    /// <summary>
    /// Looks the component up again while none is cached or once the cached one is destroyed, so a
    /// system added later is still found.
    /// </summary>
    private ParticleSystem? System => _system is { IsDestroyed: false } ? _system : _system = GameObject.GetComponent<ParticleSystem>();

    protected override void Awake()
    {
        // Assigned as shared, so a later read of Material copies it instead of changing the
        // default for other renderers.
        if (SharedMaterial is null) SharedMaterial = DefaultMaterial;
    }

    public override Bounds Bounds => System?.ComputeWorldBounds() ?? new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void CollectDrawItems(DrawCollector collector)
    {
        var system = System;
        var material = GetSharedMaterial(0);
        if (system is null || material is null || system.ParticleCount == 0) return;
        var camera = collector.Camera;
        var mesh = _meshes.For(camera);
        mesh.Clear();
        var particles = system.Particles;
        var toWorld = system.ParticleToWorldMatrix;
        var sizeScale = system.ParticleSizeScale;
        var sheet = system.TextureSheetAnimation;
        bool animated = sheet is { Enabled: true };
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var camPos = camera.Transform.Position;
        SortParticles(particles, toWorld, camPos);
        for (int n = 0; n < particles.Length; n++)
        {
            ref readonly var p = ref particles[_order[n]];
            var center = Vector3.Transform(p.Position, toWorld);
            Vector3 r = right * (p.Size3D.X * sizeScale.X * 0.5f), u = up * (p.Size3D.Y * sizeScale.Y * 0.5f);
            if (p.Rotation != 0f)
            {
                // For a rotation of 90, c is 0 and s is -1, so r becomes -u and u becomes the old
                // r: the quad's top now points right.
                float a = -p.Rotation * Mathf.Deg2Rad; // positive rotation turns clockwise on screen
                float c = MathF.Cos(a), s = MathF.Sin(a);
                (r, u) = (r * c + u * s, u * c - r * s);
            }
            Color32 color = p.Color;
            var (uvMin, uvMax) = animated ? sheet!.FrameUv(sheet.FrameOf(p)) : (Vector2.Zero, Vector2.One);
            int b = mesh.VertexCount;
            mesh.AddVertex(center - r - u, color, uvMin);
            mesh.AddVertex(center - r + u, color, new Vector2(uvMin.X, uvMax.Y));
            mesh.AddVertex(center + r + u, color, uvMax);
            mesh.AddVertex(center + r - u, color, new Vector2(uvMax.X, uvMin.Y));
            mesh.AddTriangle(b, b + 1, b + 2);
            mesh.AddTriangle(b, b + 2, b + 3);
        }
        // Clear already raised the version, but the vertices came afterwards; this second full
        // change covers them for backends that keep uploaded copies.
        mesh.MarkChanged();
        // The vertices are already in world space, hence the identity model matrix.
        collector.Add(mesh, Matrix4x4.Identity, material, null, Color.White);
    }

    private void SortParticles(ReadOnlySpan<Particle> particles, Matrix4x4 toWorld, Vector3 camPos)
    {
        int n = particles.Length;
        if (_order.Length < n) { _order = new int[n]; _keys = new float[n]; }
        // Refilled on each call because the previous sort left the indices permuted.
        for (int i = 0; i < n; i++) _order[i] = i;
        if (SortMode == ParticleSystemSortMode.None) return;
        for (int i = 0; i < n; i++)
        {
            var p = particles[i];
            // With Distance, particles 5 and 2 units away get keys -25 and -4, so the farther one
            // is drawn first.
            _keys[i] = SortMode switch
            {
                // Drawn in ascending key order: far first, or the front-most group last.
                ParticleSystemSortMode.Distance => -Vector3.DistanceSquared(Vector3.Transform(p.Position, toWorld), camPos),
                ParticleSystemSortMode.OldestInFront => -p.NormalizedAge,
                _ => p.NormalizedAge,
            };
        }
        // Limited to n because the arrays only grow and may hold stale entries past it. The sort
        // is unstable, so equal keys may land in either order.
        Array.Sort(_keys, _order, 0, n);
    }
}

/// <summary>One reusable mesh per camera, for geometry that faces the camera.</summary>
internal sealed class CameraMeshCache
{
    private readonly List<(Camera Camera, MeshData Mesh)> _entries = new();

    public MeshData For(Camera camera)
    {
        // Runs backwards so that RemoveAt does not skip entries. The search ends at a match, so
        // destroyed cameras stored before it stay until a later search reaches them.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_entries[i].Camera, camera)) return _entries[i].Mesh;
            if (_entries[i].Camera.IsDestroyed) _entries.RemoveAt(i);
        }
        var mesh = new MeshData();
        _entries.Add((camera, mesh));
        return mesh;
    }
}
