/*
 * Times one 1/30 s step of a particle system, alone and followed by a rendered frame. Setup fills
 * the system and installs a backend that only records the item count, so no drawing cost is
 * measured. The benchmarks share one system that keeps its state between calls, and each rendering
 * one sets its own sort mode first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// One frame of a 1,000-particle system: a simulation step alone, and a step plus building its
/// camera-facing quads into the frame (unsorted and sorted by distance).
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBenchmark
{
    private HeadlessHost _host = null!;
    private ParticleSystem _particles = null!;
    private ParticleSystemRenderer _renderer = null!;

    private sealed class NullBackend : IRenderBackend
    {
        public int Items;
        public void Execute(RenderFrame frame) => Items = frame.ItemCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(1280, 720);
        FrameRenderer.Backend = new NullBackend();
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        var fx = new GameObject("fx");
        // The object stays inactive while it is configured, so the settings are in place before
        // activation.
        fx.SetActive(false);
        _particles = fx.AddComponent<ParticleSystem>();
        _particles.PlayOnAwake = false;
        _particles.UseAutoRandomSeed = false;
        _particles.MaxParticles = 1_000;
        _particles.EmissionRate = 1_000;
        _particles.StartLifetime = 1.5f;
        _particles.GravityModifier = 0.2f;
        _particles.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        _renderer = fx.GetComponent<ParticleSystemRenderer>()!;
        fx.SetActive(true);
        // Two seconds outlast the 1.5 s lifetime, and 1,000 particles per second would give 1,500
        // alive, so the 1,000 cap is what limits the count.
        _particles.Simulate(2f);
        _host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int SimulateOnly()
    {
        _particles.Simulate(1f / 30f);
        return _particles.ParticleCount;
    }

    [Benchmark]
    public int SimulateAndBuildQuads()
    {
        // Set on every call because the sorted benchmark changes the same renderer.
        _renderer.SortMode = ParticleSystemSortMode.None;
        _particles.Simulate(1f / 30f);
        FrameRenderer.Render();
        return FrameRenderer.Frame.ItemCount;
    }

    [Benchmark]
    public int SimulateAndBuildSortedQuads()
    {
        _renderer.SortMode = ParticleSystemSortMode.Distance;
        _particles.Simulate(1f / 30f);
        FrameRenderer.Render();
        return FrameRenderer.Frame.ItemCount;
    }
}
