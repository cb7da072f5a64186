/*
 * Times one take-and-return round trip per pool kind, each benchmark returning a number read from
 * the pooled object so that the work cannot be optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Shell.Resources;

namespace Benchmarks.Resources;

/// <summary>Get followed by Put on each pool kind: time and bytes allocated per round trip.</summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private sealed class Item { public int Value; }

    private Pool<Item> _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        _pool = PoolFactory.Create(() => new Item(), i => i.Value++, null, 16);
        // Warm the static pools so the measured calls only reuse.
        ListPool<int>.Release(ListPool<int>.Get());
        DictionaryPool<int, int>.Release(DictionaryPool<int, int>.Get());
    }

    [Benchmark]
    public int PoolGetPut()
    {
        var item = _pool.Get();
        _pool.Put(item);
        // Read after the item went back, which works here because nothing else takes it from the
        // pool between the two lines.
        return item.Value;
    }

    [Benchmark]
    public int ListPoolGetRelease()
    {
        var list = ListPool<int>.Get();
        list.Add(1);
        ListPool<int>.Release(list);
        return list.Capacity;
    }

    [Benchmark]
    public int DictionaryPoolGetRelease()
    {
        var d = DictionaryPool<int, int>.Get();
        // The indexer overwrites, so an existing key 1 would not make this throw, as Add would.
        d[1] = 1;
        DictionaryPool<int, int>.Release(d);
        return d.Count;
    }

    [Benchmark]
    public int StringBuilderPoolGetRelease()
    {
        StringBuilder sb = StringBuilderPool.Get();
        sb.Append('x');
        StringBuilderPool.Release(sb);
        return sb.Capacity;
    }
}
