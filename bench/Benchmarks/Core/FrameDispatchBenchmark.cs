using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Core;

/// <summary>
/// One engine frame with 10,000 updating components and 1,000 routines that yield null, against a
/// plain loop of the same virtual calls and enumerator steps.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private const int Objects = 10_000;
    private const int Routines = 1_000;

    private HeadlessHost _host = null!;
    private PlainUpdater[] _plain = null!;
    private IEnumerator[] _plainRoutines = null!;

    public sealed class Spinner : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        public IEnumerator Spin()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    public class PlainUpdater
    {
        public int Ticks;
        public virtual void Update() => Ticks++;
        public IEnumerator Spin()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    public sealed class PlainSpinner : PlainUpdater
    {
        public override void Update() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        for (int i = 0; i < Objects; i++)
        {
            var s = new GameObject("o" + i).AddComponent<Spinner>();
            if (i < Routines) s.StartCoroutine(s.Spin());
        }
        _host.Run(3);
        _plain = new PlainUpdater[Objects];
        _plainRoutines = new IEnumerator[Routines];
        for (int i = 0; i < Objects; i++) _plain[i] = new PlainSpinner();
        for (int i = 0; i < Routines; i++) _plainRoutines[i] = _plain[i].Spin();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var p = _plain;
        for (int i = 0; i < p.Length; i++) p[i].Update();
        var r = _plainRoutines;
        for (int i = 0; i < r.Length; i++) r[i].MoveNext();
    }

    [Benchmark]
    public void EngineFrame() => _host.Step(1f / 30f);
}
