/*
 * Measures the cost of one ZxEvent broadcast, without arguments and with two. Setup registers the
 * same handler ten times on each event before timing starts. The handlers add to the shared _sum,
 * which the benchmarks return so the work has a visible result.
 */
using BenchmarkDotNet.Attributes;
using Shell.Events;

namespace Benchmarks.Events;

/// <summary>Broadcast to ten listeners: time and bytes allocated per broadcast.</summary>
[MemoryDiagnoser]
public class ZxEventBenchmark
{
    private readonly ZxEvent _plain = new("plain");
    private readonly ZxEvent<int, string> _typed = new("typed");
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 10; i++)
        {
            _plain.AddListener(OnPlain);
            _typed.AddListener(OnTyped);
        }
    }

    private void OnPlain() => _sum++;
    /// <summary>
    /// Broadcast(3, "ok") adds 3 + 2 = 5 per call.
    /// </summary>
    private void OnTyped(int code, string msg) => _sum += code + msg.Length;

    [Benchmark]
    public int BroadcastNoArgs()
    {
        _plain.Broadcast();
        return _sum;
    }

    [Benchmark]
    public int BroadcastTwoArgs()
    {
        _typed.Broadcast(3, "ok");
        return _sum;
    }
}
