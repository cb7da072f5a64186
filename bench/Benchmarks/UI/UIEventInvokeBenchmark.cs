using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Raising a widget event with five run-time listeners (a slider dragged every frame), against
/// a plain multicast delegate with the same listeners: time and bytes allocated per raise.
/// </summary>
[MemoryDiagnoser]
public class UIEventInvokeBenchmark
{
    private readonly UIEvent<float> _event = new();
    private Action<float>? _multicast;
    private float _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 5; i++)
        {
            _event.AddListener(OnValue);
            _multicast += OnValue;
        }
    }

    private void OnValue(float v) => _sum += v;

    [Benchmark(Baseline = true)]
    public float MulticastDelegate()
    {
        _multicast!(0.5f);
        return _sum;
    }

    [Benchmark]
    public float UIEventInvoke()
    {
        _event.Invoke(0.5f);
        return _sum;
    }
}
