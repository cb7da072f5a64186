using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>
/// One frame step of 64,000 running float tweens (accessors that take the target, as the
/// shortcut extensions use), against a plain loop doing the same eased interpolations and
/// writes into the same objects from flat arrays.
/// </summary>
[MemoryDiagnoser]
public class TweenStepBenchmark
{
    private const int Count = 64_000;
    private const float Dt = 1f / 60f;

    public sealed class Target
    {
        public float Value;
    }

    private HeadlessHost _host = null!;
    private Target[] _targets = null!;
    private float[] _start = null!, _end = null!, _elapsed = null!, _duration = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        _targets = new Target[Count];
        _start = new float[Count];
        _end = new float[Count];
        _elapsed = new float[Count];
        _duration = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var target = _targets[i] = new Target { Value = i % 7 };
            _start[i] = target.Value;
            _end[i] = 100f + i % 13;
            // Long enough that no tween finishes during the run.
            _duration[i] = 1_000_000f + i;
            Tweens.On(FloatOps.Instance, target, static o => ((Target)o).Value, static (o, v) => ((Target)o).Value = v, _end[i], _duration[i]);
        }
        _host.Step(Dt); // tweens read their start values; Time.DeltaTime is now Dt
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "plain loop, 64k eased lerps")]
    public float PlainLoop()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Count; i++)
        {
            float e = _elapsed[i] += dt;
            float p = EaseCurves.Evaluate(Ease.OutQuad, e / _duration[i]);
            _targets[i].Value = _start[i] + (_end[i] - _start[i]) * p;
        }
        return _targets[0].Value;
    }

    [Benchmark(Description = "tween step, 64k float tweens")]
    public float TweenStep()
    {
        TweenRunner.Update();
        return _targets[0].Value;
    }
}
