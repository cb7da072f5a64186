using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Core;

/// <summary>
/// One engine frame with 10,000 updating components and 1,000 routines that yield null, against a
/// plain loop of virtual calls over the same components plus one step of 1,000 enumerators of the
/// same kind (what the frame loop adds on top of the calls themselves).
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private const int Objects = 10_000;
    private const int Routines = 1_000;

    private HeadlessHost _host = null!;
    private Spinner[] _components = null!;
    private IEnumerator[] _plainRoutines = null!;

    public class Spinner : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        public virtual void Tick() => Ticks++;
        public IEnumerator Spin()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        _components = new Spinner[Objects];
        _plainRoutines = new IEnumerator[Routines];
        for (int i = 0; i < Objects; i++)
        {
            var s = new GameObject("o" + i).AddComponent<Spinner>();
            _components[i] = s;
            if (i < Routines)
            {
                s.StartCoroutine(s.Spin());
                _plainRoutines[i] = s.Spin();
            }
        }
        _host.Run(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var p = _components;
        for (int i = 0; i < p.Length; i++) p[i].Tick();
        var r = _plainRoutines;
        for (int i = 0; i < r.Length; i++) r[i].MoveNext();
    }

    [Benchmark]
    public void EngineFrame() => _host.Step(1f / 30f);
}
