using BenchmarkDotNet.Attributes;

namespace Benchmarks.Events;

/// <summary>
/// Push 100,000 longs then pop them all, on the shell's heap and on .NET's own priority queue,
/// both already grown to full size so that the loop itself allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PriorityQueueBenchmark
{
    private const int Items = 100_000;

    private long[] _values = null!;
    private Shell.Events.PriorityQueue<long> _shell = null!;
    private System.Collections.Generic.PriorityQueue<long, long> _dotnet = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(42);
        _values = new long[Items];
        for (int i = 0; i < Items; i++) _values[i] = rnd.NextInt64();
        _shell = new Shell.Events.PriorityQueue<long>(Items);
        _dotnet = new System.Collections.Generic.PriorityQueue<long, long>(Items);
    }

    [Benchmark(Baseline = true)]
    public long DotNetPriorityQueue()
    {
        var q = _dotnet;
        var v = _values;
        for (int i = 0; i < v.Length; i++) q.Enqueue(v[i], v[i]);
        long sum = 0;
        while (q.Count > 0) sum += q.Dequeue();
        return sum;
    }

    [Benchmark]
    public long ShellPriorityQueue()
    {
        var q = _shell;
        var v = _values;
        for (int i = 0; i < v.Length; i++) q.Push(v[i]);
        long sum = 0;
        while (q.Count > 0) sum += q.Pop();
        return sum;
    }
}
