/*
 * Checks a binary heap that pops the greatest element first under its comparer, including its
 * growth, failure on empty, clearing and the settable Count. PopAll drains a queue to compare the
 * whole pop order, and a random run compares it with a plain list. The type is mostly written with
 * its namespace because the runtime has a queue of the same name.
 */
using Shell.Events;

namespace Shell.Tests.Events;

public class PriorityQueueTests
{
    /// <summary>
    /// Swapping the operands turns greatest-first into smallest-first, which is how a caller gets a
    /// min-queue.
    /// </summary>
    private sealed class Reverse : IComparer<long>
    {
        public int Compare(long x, long y) => y.CompareTo(x);
    }

    /// <summary>
    /// Empties the queue it is given, so a test calls it last.
    /// </summary>
    private static List<T> PopAll<T>(Shell.Events.PriorityQueue<T> q)
    {
        var list = new List<T>();
        while (q.Count > 0) list.Add(q.Pop());
        return list;
    }

    [Fact]
    public void Default_order_pops_greatest_first()
    {
        var q = new Shell.Events.PriorityQueue<long>();
        foreach (var v in new long[] { 3, 1, 5, 4 }) q.Push(v);
        Assert.Equal(new long[] { 5, 4, 3, 1 }, PopAll(q));
    }

    [Fact]
    public void Reversing_comparer_pops_smallest_first()
    {
        var q = new Shell.Events.PriorityQueue<long>(new Reverse());
        foreach (var v in new long[] { 3, 1, 5, 4 }) q.Push(v);
        Assert.Equal(new long[] { 1, 3, 4, 5 }, PopAll(q));
    }

    /// <summary>
    /// Storage order is not sorted order. The first row fits a heap where the parent of slot n is
    /// slot n/2: 1, 2, 3 are stored as 3|2|1, then 4 enters slot 3, passes the 2 in slot 1 and the
    /// 3 in slot 0, and leaves 4|3|1|2. A bar follows each element, the last one too.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 2, 3, 4 }, "4|3|1|2|")]
    [InlineData(new long[] { 7 }, "7|")]
    [InlineData(new long[0], "")]
    [InlineData(new long[] { 2, 2, 1 }, "2|2|1|")]
    public void ToString_lists_storage_order(long[] pushes, string expected)
    {
        var q = new Shell.Events.PriorityQueue<long>();
        foreach (var v in pushes) q.Push(v);
        Assert.Equal(expected, q.ToString());
    }

    [Fact]
    public void Seventeenth_push_doubles_capacity_and_keeps_elements()
    {
        var q = new Shell.Events.PriorityQueue<long>();
        for (int i = 1; i <= 16; i++) q.Push(i);
        Assert.Equal(16, q.Capacity);
        q.Push(17);
        // The default capacity is 16, and the array grows only when a push finds it full.
        Assert.Equal(32, q.Capacity);
        Assert.Equal(17, q.Count);
        Assert.Equal(Enumerable.Range(1, 17).Reverse().Select(i => (long)i), PopAll(q));
    }

    [Fact]
    public void Capacity_one_grows()
    {
        var q = new Shell.Events.PriorityQueue<long>(1);
        for (int i = 0; i < 10; i++) q.Push(i);
        // Ten elements starting from one slot need four doublings: 1, 2, 4, 8, 16.
        Assert.Equal(16, q.Capacity);
        Assert.Equal(9, q.Top());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Capacity_below_one_is_refused(int capacity)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Shell.Events.PriorityQueue<long>(capacity));
    }

    [Fact]
    public void Pop_of_single_element_empties_and_then_top_fails()
    {
        var q = new Shell.Events.PriorityQueue<long>();
        q.Push(42);
        Assert.Equal(42, q.Pop());
        Assert.Equal(0, q.Count);
        var ex = Assert.Throws<InvalidOperationException>(() => q.Top());
        Assert.Equal("the queue is empty", ex.Message);
    }

    [Fact]
    public void Pop_on_empty_fails_and_leaves_queue_unchanged()
    {
        var q = new Shell.Events.PriorityQueue<long>(4);
        var ex = Assert.Throws<InvalidOperationException>(() => q.Pop());
        Assert.Equal("the queue is empty", ex.Message);
        Assert.Equal(0, q.Count);
        // The failed pop must not have lowered the count, or this push would land in the wrong
        // slot.
        q.Push(1);
        Assert.Equal(1, q.Top());
    }

    [Fact]
    public void Clear_then_push_reuses_the_array()
    {
        var q = new Shell.Events.PriorityQueue<long>(4);
        for (int i = 0; i < 4; i++) q.Push(i);
        q.Clear();
        Assert.Equal(0, q.Count);
        for (int i = 10; i < 14; i++) q.Push(i);
        // Clear resets the count but keeps the array, so four new elements fit without growth.
        Assert.Equal(4, q.Capacity);
        Assert.Equal(new long[] { 13, 12, 11, 10 }, PopAll(q));
    }

    /// <summary>
    /// The seed is fixed, so a failure can be repeated. About two steps in three push, which lets
    /// the heap grow well past its initial two slots while pops are mixed in.
    /// </summary>
    [Fact]
    public void Heap_invariant_holds_after_random_pushes_and_pops()
    {
        var rnd = new Random(1234);
        var q = new Shell.Events.PriorityQueue<int>(2);
        var reference = new List<int>();
        for (int step = 0; step < 5000; step++)
        {
            if (reference.Count == 0 || rnd.Next(3) > 0)
            {
                int v = rnd.Next(-1000, 1000);
                q.Push(v);
                reference.Add(v);
            }
            else
            {
                int max = reference.Max();
                Assert.Equal(max, q.Pop());
                // Removes a single copy, so duplicate values stay matched one for one with the
                // queue.
                reference.Remove(max);
            }
            Assert.Equal(reference.Count, q.Count);
        }
        reference.Sort((a, b) => b.CompareTo(a));
        Assert.Equal(reference, PopAll(q));
    }

    [Fact]
    public void Equal_priorities_keep_push_order_on_the_way_up()
    {
        // Equal to its parent stops below it: the earlier push stays at the top.
        var q = new Shell.Events.PriorityQueue<(int Key, string Tag)>(Comparer<(int Key, string Tag)>.Create((a, b) => a.Key.CompareTo(b.Key)));
        q.Push((5, "first"));
        q.Push((5, "second"));
        Assert.Equal("first", q.Top().Tag);
    }

    [Fact]
    public void Count_setter_rejects_values_outside_the_storage()
    {
        var q = new Shell.Events.PriorityQueue<long>(4);
        q.Push(1);
        q.Push(2);
        // Lowering Count cuts off the last slots, not the smallest values; the top in slot 0
        // survives. The upper limit is the capacity, 4, so 5 is refused, as is -1.
        q.Count = 1;
        Assert.Equal(2, q.Top());
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Count = 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Count = -1);
    }

    [Fact]
    public void Reference_elements_with_custom_comparer()
    {
        var q = new Shell.Events.PriorityQueue<string>(Comparer<string>.Create((a, b) => a.Length.CompareTo(b.Length)));
        foreach (var s in new[] { "bb", "a", "dddd", "ccc" }) q.Push(s);
        Assert.Equal(new[] { "dddd", "ccc", "bb", "a" }, PopAll(q));
    }

    [Fact]
    public void Generic_arity_tells_the_shell_queue_from_the_runtime_one()
    {
        // Both namespaces are imported here: one type argument is the shell's heap, two the runtime's.
        var shell = new PriorityQueue<long>();
        var runtime = new PriorityQueue<long, long>();
        shell.Push(1);
        shell.Push(9);
        // The runtime queue takes the element first and its priority second, while the shell's
        // heap orders the elements themselves.
        runtime.Enqueue(1, 1);
        runtime.Enqueue(9, 9);
        Assert.IsType<Shell.Events.PriorityQueue<long>>(shell);
        Assert.Equal(9, shell.Pop());        // greatest first
        Assert.Equal(1, runtime.Dequeue());  // smallest first
    }
}
