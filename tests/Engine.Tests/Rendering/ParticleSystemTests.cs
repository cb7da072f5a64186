/*
 * Checks particle emission, playback states, motion, rendering and cloning against counts and
 * positions worked out by hand. MakeSystem builds an emitter with a fixed seed, and a test then
 * advances it either directly with Simulate, which leaves a running system paused, or by running
 * host frames, which only move a playing system. Rendering tests add a camera, call
 * FrameRenderer.Render and read the generated quads from the frame's passes. Those tests need live
 * particles first, so they simulate a burst or call SetParticles before rendering.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while the component is added and configured, so waking up and any
    /// play on awake happen at SetActive(true), with the final settings. The setup callback runs
    /// after the defaults and can override them. By default one particle is emitted every 0.1 s and
    /// lives 0.95 s, a lifetime that falls between two emission steps so that counts don't hinge on
    /// rounding.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null, bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 1234;
        ps.StartLifetime = 0.95f;
        ps.EmissionRate = 10f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// At 0.5 s the particles from 0.1 to 0.5 exist, which makes 5. At 0.95 s there are 9 and none
    /// has expired. At 7.3 s those emitted from 6.4 to 7.3 are alive, again 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(0.95f, 9)]
    // Emitted every 0.1 s, living 0.95 s: at 2 s those emitted at 1.1 .. 2.0 are alive.
    [InlineData(2f, 10)]
    [InlineData(7.3f, 10)]
    public void Continuous_emission_reaches_a_steady_count(float seconds, int expected)
    {
        var ps = MakeSystem();
        ps.Simulate(seconds);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPaused);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_every_cycle_and_respect_max_particles()
    {
        // The lifetime of 100 s keeps particles from expiring, so the counts are running totals of
        // the bursts. Successive Simulate calls add up: the checks happen at 0.01, 0.51, 2.51 and
        // 3.51 s.
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 100f;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 2));
        });
        ps.Simulate(0.01f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(7, ps.ParticleCount);
        // Two more full cycles add 2 * (5 + 2) = 14 to the 7 already there.
        ps.Simulate(2f); // cycles starting at 1 and 2, and the half-way bursts of both
        Assert.Equal(21, ps.ParticleCount);

        // The bursts at 3 and 3.5 s would raise the total to 28, but the cap lets only two more
        // in.
        ps.MaxParticles = 23;
        ps.Simulate(1f);
        Assert.Equal(23, ps.ParticleCount);
    }

    [Fact]
    public void Non_looping_system_stops_emitting_after_its_duration_then_stops()
    {
        var ps = MakeSystem(p => { p.Loop = false; p.Duration = 1f; p.StartLifetime = 0.5f; });
        ps.Simulate(1.05f);
        // Past its duration the system no longer emits, yet it doesn't count as stopped while
        // particles are still alive.
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsStopped);
        // Particles emitted from 0.6 s onwards survive at 1.05 s. Whether the one due exactly at
        // 1.0 s still falls within the duration depends on rounding, hence 4 or 5.
        Assert.InRange(ps.ParticleCount, 4, 5);
        // At 1.55 s even a particle from 1.0 s has outlived its 0.5 s. Losing the last one turns
        // the state to stopped, not paused.
        ps.Simulate(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Simulate_leaves_the_system_paused_until_played()
    {
        var ps = MakeSystem(playOnAwake: true);
        ps.Simulate(0.5f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        // 0.2 s of frames would have added two particles if the system were running.
        _host.Run(6, 1 / 30f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Play();
        Assert.True(ps.IsPlaying);
        _host.Run(6, 1 / 30f);
        // Play resumes from 0.5 s instead of restarting: 0.7 s of emission gives 7, whereas a
        // restart would show 2.
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_differs()
    {
        ParticleSystem Run(int seed)
        {
            // This seed overrides the one from MakeSystem because setup runs later. The speed and
            // size ranges make the random draws visible in the results.
            var ps = MakeSystem(p => { p.RandomSeed = seed; p.StartSpeed = new ParticleRange(1f, 5f); p.StartSize = new ParticleRange(0.5f, 2f); });
            ps.Simulate(1f);
            return ps;
        }
        var a = Run(7).Particles.ToArray();
        var b = Run(7).Particles.ToArray();
        var c = Run(8).Particles.ToArray();
        Assert.Equal(a.Length, b.Length);
        Assert.Equal(a.Select(p => p.Position), b.Select(p => p.Position));
        Assert.Equal(a.Select(p => p.Size), b.Select(p => p.Size));
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
        // StartSize is the value drawn at birth, so it has to stay within the configured range.
        Assert.All(a, p => Assert.InRange(p.StartSize, 0.5f, 2f));
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_world_space()
    {
        var ps = MakeSystem(p =>
        {
            // With no start speed and a sphere of radius 0, the particle is born at the emitter's
            // origin and gravity alone moves it.
            p.EmissionRate = 0f; p.StartSpeed = 0f; p.StartLifetime = 10f; p.GravityModifier = 1f;
            p.Shape = ParticleSystemShapeType.Sphere; p.ShapeRadius = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // Turned upside down: in local space gravity points along local +Y, but it still pulls down in the world.
        ps.Transform.EulerAngles = new Vector3(0, 0, 180);
        ps.Simulate(1f);
        var p = ps.Particles[0];
        // Semi-implicit Euler over 30 steps: y = g * dt^2 * 30 * 31 / 2.
        float expected = -9.81f * (1f / 30f) * (1f / 30f) * 465f;
        // Particle positions are local here, so the result has to go through the transform before
        // it can be compared with a world-space fall. The expected drop is about 5.07, and the
        // turned emitter stores it as a positive local Y.
        var world = ps.Transform.TransformPoint(p.Position);
        Assert.Equal(expected, world.Y, 2);
        Assert.Equal(0f, world.X, 3);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        ParticleSystem Make(ParticleSystemSimulationSpace space) => MakeSystem(p =>
        {
            p.SimulationSpace = space; p.EmissionRate = 0f; p.StartSpeed = 0f; p.StartLifetime = 10f;
            p.Shape = ParticleSystemShapeType.Sphere; p.ShapeRadius = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var world = Make(ParticleSystemSimulationSpace.World);
        var local = Make(ParticleSystemSimulationSpace.Local);
        // Both emitters must stand at x = 1 before Simulate, because the burst is born during that
        // call.
        world.Transform.Position = local.Transform.Position = new Vector3(1, 0, 0);
        world.Simulate(0.1f);
        local.Simulate(0.1f);
        // No simulation follows this move. The world-space particle keeps its stored position of
        // 1, while the local one is carried along by the current transform to 5.
        world.Transform.Position = local.Transform.Position = new Vector3(5, 0, 0);
        VectorAssert.Near(new Vector3(1, 0, 0), world.ComputeWorldBounds().Center);
        VectorAssert.Near(new Vector3(5, 0, 0), local.ComputeWorldBounds().Center);
    }

    [Fact]
    public void Colour_and_size_change_over_lifetime()
    {
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 0f; p.StartLifetime = 1f; p.StartColor = new Color(1, 0.5f, 0, 1);
            p.ColorOverLifetime = Gradient.Between(Color.White, new Color(0, 0, 0, 0));
            p.EndSizeMultiplier = 3f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.Simulate(0.5f);
        var particle = ps.Particles[0];
        // Half-way, the gradient gives 0.5 in all four channels. Multiplied by the start colour
        // (1, 0.5, 0, 1), that makes R 0.5, G 0.25 and A 0.5.
        Assert.Equal(0.5f, particle.NormalizedAge, 2);
        Assert.Equal(0.5f, particle.Color.R, 2);
        Assert.Equal(0.25f, particle.Color.G, 2);
        Assert.Equal(0.5f, particle.Color.A, 2);
        // The size multiplier runs from 1 to 3 over the lifetime, so at half age it is 1 + 2 * 0.5
        // = 2.
        Assert.Equal(2f, particle.Size, 2);
    }

    [Fact]
    public void Play_on_awake_advances_with_frames_pause_holds_and_stop_clears_on_request()
    {
        var ps = MakeSystem(playOnAwake: true);
        Assert.True(ps.IsPlaying);
        // 15 frames of 1/30 s make 0.5 s, which is 5 emissions. The 3 frames after the pause reach
        // 0.6 s and bring the sixth, so paused time isn't counted.
        _host.Run(15, 1 / 30f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Pause();
        _host.Run(15, 1 / 30f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        _host.Run(3, 1 / 30f);
        Assert.Equal(6, ps.ParticleCount);

        // A plain Stop ends emission but lets living particles finish; removing them at once takes
        // the clearing behaviour.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.Equal(6, ps.ParticleCount);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        ps.Play();
        // Clear removes particles without changing the play state.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Time_scale_slows_simulation_unless_unscaled()
    {
        var scaled = MakeSystem(playOnAwake: true);
        var unscaled = MakeSystem(p => p.UseUnscaledTime = true, playOnAwake: true);
        // One second of frames is half a second for the scaled system, giving 5. The unscaled one
        // sees the full second, and its oldest particle is only 0.9 s old, giving 10.
        Time.TimeScale = 0.5f;
        _host.Run(30, 1 / 30f);
        Assert.Equal(5, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_now_even_when_stopped()
    {
        var ps = MakeSystem(p => p.StartLifetime = 0.2f);
        Assert.True(ps.IsStopped);
        // Emit bypasses the emission rate and the play state. At 10 per second a fifth particle
        // would have appeared by 0.1 s, so a count of 4 shows that nothing is emitted over time.
        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        ps.Simulate(0.1f);
        Assert.Equal(4, ps.ParticleCount); // Simulate on a playing system does not restart or emit over time
        // The total age of 0.3 s exceeds the 0.2 s lifetime.
        ps.Simulate(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Renderer_draws_camera_facing_quads_per_camera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var side = new GameObject("side").AddComponent<Camera>();
        // The depth puts this camera's pass after the first one, so it is read as pass 1 below.
        side.Depth = 1;
        side.Transform.Position = new Vector3(-10, 0, 0);
        side.Transform.LookAt(Vector3.Zero);
        var ps = MakeSystem(p => { p.EmissionRate = 0f; p.StartLifetime = 10f; p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 3)); });
        ps.Simulate(0.1f);

        FrameRenderer.Render();
        var front = FrameRenderer.Frame.GetPass(0).Items.Single();
        var fromSide = FrameRenderer.Frame.GetPass(1).Items.Single();
        // Quads are turned towards the viewer, so one mesh can't serve two cameras. Three
        // particles give 3 * 4 vertices and 3 * 6 indices.
        Assert.NotSame(front.Mesh, fromSide.Mesh);
        Assert.Equal(12, front.Mesh.VertexCount);
        Assert.Equal(18, front.Mesh.Indices.Count);
        Assert.Same(ParticleSystemRenderer.DefaultMaterial, front.Material);
        Assert.True(ps.GetComponent<ParticleSystemRenderer>()!.IsVisible);
        AssertFacing(front.Mesh, -cam.Transform.Forward);
        AssertFacing(fromSide.Mesh, -side.Transform.Forward);
    }

    /// <summary>
    /// Derives the facing from the winding of the first triangle, so it checks the index order as
    /// well as the positions. A clockwise triangle, as the viewer sees it, yields a normal pointing
    /// back at that viewer.
    /// </summary>
    private static void AssertFacing(MeshData mesh, Vector3 towardsViewer)
    {
        var p = mesh.Positions;
        var i = mesh.Indices;
        var n = Vector3.Normalize(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]));
        VectorAssert.Near(towardsViewer, n);
    }

    [Fact]
    public void Renderer_sorting_order_and_material_can_be_changed()
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var ps = MakeSystem(p => { p.EmissionRate = 0f; p.StartLifetime = 10f; p.Bursts.Add(new ParticleBurst(0f, 1)); });
        ps.Simulate(0.05f);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.SortingOrder = 12;
        // Material hands out the renderer's own instance, so the tint reaches the drawn item while
        // DefaultMaterial still reads Color.Clear.
        renderer.Material!.SetColor("_TintColor", Color.Red);
        FrameRenderer.Render();
        var item = FrameRenderer.Frame.GetPass(0).Items.Single();
        Assert.Equal(12, item.SortingOrder);
        Assert.Equal(Color.Red, item.Material!.GetColor("_TintColor"));
        Assert.Equal(Color.Clear, ParticleSystemRenderer.DefaultMaterial.GetColor("_TintColor"));
    }

    [Fact]
    public void Distance_sort_draws_far_particles_first()
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var ps = MakeSystem(p => { p.EmissionRate = 0f; p.StartLifetime = 10f; p.StartSpeed = 0f; });
        // From the camera at z = -10 the distances are 11, 19 and 14, so the stored order is
        // neither ascending nor descending and a sort is sure to show.
        ps.SetParticles(new[]
        {
            new Particle { Position = new Vector3(0, 0, 1), StartSize = 1, Size = 1, StartLifetime = 10, RemainingLifetime = 10, Color = Color.White },
            new Particle { Position = new Vector3(0, 0, 9), StartSize = 1, Size = 1, StartLifetime = 10, RemainingLifetime = 10, Color = Color.White },
            new Particle { Position = new Vector3(0, 0, 4), StartSize = 1, Size = 1, StartLifetime = 10, RemainingLifetime = 10, Color = Color.White },
        }, 3);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;

        float[] QuadDepths()
        {
            FrameRenderer.Render();
            var mesh = FrameRenderer.Frame.GetPass(0).Items.Single().Mesh;
            // A quad takes four vertices, so q * 4 is its first corner. The camera looks along Z,
            // which gives all corners of a quad the particle's own depth.
            return Enumerable.Range(0, 3).Select(q => mesh.Positions[q * 4].Z).ToArray();
        }
        // Without a sort mode set, quads follow the order in which the particles are stored.
        Assert.Equal(new[] { 1f, 9f, 4f }, QuadDepths());
        renderer.SortMode = ParticleSystemSortMode.Distance;
        Assert.Equal(new[] { 9f, 4f, 1f }, QuadDepths());
    }

    [Fact]
    public void Clones_carry_settings_with_their_own_bursts_and_gradient()
    {
        var original = MakeSystem(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.Black);
        });
        var clone = EngineObject.Instantiate(original);
        Assert.NotSame(original.Bursts, clone.Bursts);
        Assert.NotSame(original.ColorOverLifetime, clone.ColorOverLifetime);
        Assert.NotNull(clone.GetComponent<ParticleSystemRenderer>()!.SharedMaterial);
        // Added after cloning: a shared burst list would give the clone 103 particles as well.
        original.Bursts.Add(new ParticleBurst(0f, 100));

        original.Simulate(0.1f);
        clone.Simulate(0.1f);
        Assert.Equal(103, original.ParticleCount);
        Assert.Equal(3, clone.ParticleCount);
        // The seed is copied too, so the first particle of both systems starts with the same
        // random draws.
        Assert.Equal(original.Particles[0].Position, clone.Particles[0].Position);
    }

    /// <summary>
    /// The frame is the fractional part of age * cycles, times the 4 tiles, rounded down: 0.3 gives
    /// 1.2 and so frame 1, and 0.4 * 2 = 0.8 gives 3.2 and so frame 3. At age 1 the last frame is
    /// held instead of wrapping to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.3f, 1f, 1)]
    [InlineData(0.99f, 1f, 3)]
    [InlineData(1f, 1f, 3)]
    [InlineData(0.5f, 2f, 0)] // second cycle starts again at frame 0
    [InlineData(0.4f, 2f, 3)]
    public void Texture_sheet_frame_follows_age_and_cycles(float age, float cycles, int expected)
    {
        var sheet = new ParticleTextureSheet { Enabled = true, TilesX = 2, TilesY = 2, Cycles = cycles };
        Assert.Equal(expected, sheet.FrameAt(age));
    }

    [Fact]
    public void Texture_sheet_frames_start_at_the_top_left_and_feed_the_quad_uvs()
    {
        var sheet = new ParticleTextureSheet { Enabled = true, TilesX = 2, TilesY = 2 };
        // V grows upwards, so the top row covers V 0.5 to 1. Frames run left to right and then
        // down, which puts frame 3 at the bottom right.
        var (min0, max0) = sheet.FrameUv(0);
        VectorAssert.Near(new Vector2(0f, 0.5f), min0);
        VectorAssert.Near(new Vector2(0.5f, 1f), max0);
        var (min3, max3) = sheet.FrameUv(3);
        VectorAssert.Near(new Vector2(0.5f, 0f), min3);
        VectorAssert.Near(new Vector2(1f, 0.5f), max3);

        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 0f; p.StartLifetime = 1f; p.StartSpeed = 0f;
            p.TextureSheetAnimation = sheet;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.Simulate(0.8f); // age 0.8 -> frame 3
        FrameRenderer.Render();
        var mesh = FrameRenderer.Frame.GetPass(0).Items.Single().Mesh;
        // Corners 0 and 2 lie diagonally opposite, so they carry the smallest and largest UV of
        // the frame.
        VectorAssert.Near(new Vector2(0.5f, 0f), mesh.Uv0[0]);
        VectorAssert.Near(new Vector2(1f, 0.5f), mesh.Uv0[2]);
    }

    /// <summary>
    /// Renders and measures the first quad. Corners run bottom left, top left, top right, bottom
    /// right, so width is corner 3 minus corner 0 and height is corner 1 minus corner 0. This holds
    /// only for a camera looking along Z, with exactly one item in its pass.
    /// </summary>
    private static (float Width, float Height, Vector3 Centre) RenderedQuad(ParticleSystem ps)
    {
        FrameRenderer.Render();
        var p = FrameRenderer.Frame.GetPass(0).Items.Single().Mesh.Positions;
        return (p[3].X - p[0].X, p[1].Y - p[0].Y, (p[0] + p[2]) * 0.5f);
    }

    [Fact]
    public void Start_size_3d_gives_separate_width_and_height()
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 0f; p.StartLifetime = 10f; p.StartSpeed = 0f;
            // With StartSize3D on, StartSize supplies the width alone and StartSizeY the height.
            p.StartSize3D = true; p.StartSize = 2f; p.StartSizeY = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.Simulate(0.05f);
        var (w, h, _) = RenderedQuad(ps);
        Assert.Equal(2f, w, 3);
        Assert.Equal(0.5f, h, 3);
    }

    /// <summary>
    /// Hierarchy applies 2 * 3 = 6 to both size and position, and Local uses just the emitter's own
    /// 3. Shape leaves the size at 1 but still places the particle through the full scale, at x =
    /// 6.
    /// </summary>
    [Theory]
    // Parent scaled 2, emitter scaled 3, one particle at local (1, 0, 0) of size 1.
    [InlineData(ParticleSystemScalingMode.Hierarchy, 6f, 6f)]
    [InlineData(ParticleSystemScalingMode.Local, 3f, 3f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f, 6f)]
    public void Scaling_mode_decides_which_scale_moves_and_sizes_particles(ParticleSystemScalingMode mode, float size, float x)
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -50);
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f);
        var ps = MakeSystem(p => { p.ScalingMode = mode; p.EmissionRate = 0f; });
        ps.Transform.SetParent(parent.Transform, false);
        ps.Transform.LocalScale = new Vector3(3f);
        ps.SetParticles(new[] { new Particle { Position = new Vector3(1, 0, 0), StartSize = 1, Size = 1, StartLifetime = 10, RemainingLifetime = 10 } }, 1);

        var (w, h, centre) = RenderedQuad(ps);
        Assert.Equal(size, w, 3);
        Assert.Equal(size, h, 3);
        Assert.Equal(x, centre.X, 3);
    }
}
