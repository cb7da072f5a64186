/*
 * Exercises the generic pool, the factory that builds one, and the static list, dictionary and
 * string builder pools. PoolTests builds its own pool in each test from the Make callback and
 * compares the pool's counts with the number of items made. StaticPoolTests works on pools that
 * outlive a single test. Its tests therefore hand objects back after use, because a later Get is
 * expected to return the object released last.
 */
using System.Text;
using Shell.Resources;

namespace Shell.Tests.Resources;

public class PoolTests
{
    private sealed class Item
    {
        public int Id;
        public int Gets;
        public int Puts;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this count starts at zero every
    /// time and equals the number of items that test's pool has asked for.
    /// </summary>
    private int _made;

    /// <summary>
    /// The increment comes before the read, so the first item has Id 1 and the latest Id equals the
    /// running total.
    /// </summary>
    private Item Make() => new Item { Id = ++_made };

    [Fact]
    public void Construction_makes_the_initial_objects_and_counts_them()
    {
        var pool = new Pool<Item>(Make, null, null, 3);
        Assert.Equal(3, pool.FreeCount);
        // The number in use is the made count less the free count: 3 - 3 = 0 here, and 3 - 1 = 2
        // after the two Gets below.
        Assert.Equal(0, pool.UsingCount);
        pool.Get();
        pool.Get();
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(2, pool.UsingCount);
    }

    [Fact]
    public void OnPut_runs_on_every_new_object_before_any_Get()
    {
        int puts = 0;
        // Counting both overall and per item shows that the three calls were spread over three
        // objects and not repeated on one.
        var pool = new Pool<Item>(Make, null, i => { puts++; i.Puts++; }, 3);
        Assert.Equal(3, puts);
        var item = pool.Get();
        Assert.Equal(1, item.Puts);
    }

    [Fact]
    public void Get_returns_the_last_object_put_and_runs_onGet()
    {
        var pool = new Pool<Item>(Make, i => i.Gets++, null, 2);
        var a = pool.Get();
        var b = pool.Get();
        pool.Put(a);
        pool.Put(b);
        // The pool hands objects back last in, first out: a went in before b, so b comes out. Its
        // Gets is 2 because onGet ran on its first loan and again here.
        var got = pool.Get();
        Assert.Same(b, got);
        Assert.Equal(2, got.Gets);
    }

    /// <summary>
    /// Each row lists the total number of items made, first after construction and then after each
    /// expansion. From 4, InitSize adds 4 each time (8, 12), Double adds as many as were already
    /// made (8, 16), and One adds a single item (5, 6).
    /// </summary>
    [Theory]
    [InlineData(PoolFactory.PoolExpandRule.InitSize, 4, new[] { 4, 8, 12 })]
    [InlineData(PoolFactory.PoolExpandRule.Double, 4, new[] { 4, 8, 16 })]
    [InlineData(PoolFactory.PoolExpandRule.One, 4, new[] { 4, 5, 6 })]
    [InlineData(PoolFactory.PoolExpandRule.Double, 5, new[] { 5, 10, 20 })]
    public void Expansion_follows_the_rule(PoolFactory.PoolExpandRule rule, int initSize, int[] totalsAfterEachExpansion)
    {
        var pool = PoolFactory.Create(Make, null, null, initSize);
        pool.ExpandRule = rule;
        // The pool is filled during Create, before the rule is set, so the first total is the
        // initial size whatever the rule.
        Assert.Equal(totalsAfterEachExpansion[0], _made);
        for (int i = 1; i < totalsAfterEachExpansion.Length; i++)
        {
            while (pool.FreeCount > 0) pool.Get();
            pool.Get();                      // finds the pool empty: one expansion
            Assert.Equal(totalsAfterEachExpansion[i], _made);
            // Checks that the counts still agree after growing. With Double from 4, the first
            // expansion makes 8 in all; 5 are then out and 3 are free.
            Assert.Equal(_made - pool.UsingCount, pool.FreeCount);
        }
    }

    [Fact]
    public void Double_rule_with_five_handed_out_makes_five_more()
    {
        var pool = PoolFactory.Create(Make, null, null, 5);
        pool.ExpandRule = PoolFactory.PoolExpandRule.Double;
        // These five Gets empty the pool without expanding it. The sixth finds nothing free, so
        // five more are made and one of them is lent: 6 in use, 4 free.
        for (int i = 0; i < 5; i++) pool.Get();
        pool.Get();
        Assert.Equal(6, pool.UsingCount);
        Assert.Equal(4, pool.FreeCount);
    }

    [Fact]
    public void Foreign_or_repeated_objects_are_accepted_and_counts_follow()
    {
        var pool = new Pool<Item>(Make, null, null, 1);
        var foreign = new Item();
        // Put checks neither where an object came from nor whether it is already in the pool. One
        // initial item plus two pushes gives 3 free, while the made count stays at 1, so the
        // number in use is 1 - 3 = -2.
        pool.Put(foreign);
        pool.Put(foreign);
        Assert.Equal(3, pool.FreeCount);
        Assert.Equal(-2, pool.UsingCount);
    }

    [Fact]
    public void Empty_pool_that_cannot_expand_fails_on_Get()
    {
        // With an initial size of 0, InitSize adds 0 items and Double adds 0 to 0, so an expansion
        // leaves nothing to hand out. Only One adds an item regardless of the current size, which
        // is why the last Get succeeds.
        var pool = PoolFactory.Create(Make, null, null, 0);
        Assert.Throws<InvalidOperationException>(() => pool.Get());
        pool.ExpandRule = PoolFactory.PoolExpandRule.Double;
        Assert.Throws<InvalidOperationException>(() => pool.Get());
        pool.ExpandRule = PoolFactory.PoolExpandRule.One;
        Assert.NotNull(pool.Get());
    }

    [Fact]
    public void Factory_refuses_a_missing_creation_callback()
    {
        // The type argument is written out because a null callback gives the compiler nothing to
        // infer it from. The whole message is compared, and .NET would append the parameter name
        // to it if the exception carried one.
        var ex = Assert.Throws<ArgumentException>(() => PoolFactory.Create<Item>(null!, null, null, 4));
        Assert.Equal("createFunc must not be null!", ex.Message);
    }

    [Fact]
    public void Factory_pool_uses_the_initial_size_rule()
    {
        var pool = PoolFactory.Create(Make, null, null, 2);
        Assert.Equal(PoolFactory.PoolExpandRule.InitSize, pool.ExpandRule);
        Assert.Equal(2, pool.FreeCount);
        Assert.NotNull(new PoolFactory());
    }

    [Fact]
    public void Failing_onPut_during_spawn_propagates_without_counting_the_batch()
    {
        int calls = 0;
        bool fail = false;
        // While fail is false the condition stops early, so the three initial puts do not advance
        // calls. Once it is true, the throw comes on the second object that the expansion makes.
        var pool = new Pool<Item>(Make, null, _ => { if (fail && ++calls == 2) throw new InvalidOperationException("put failed"); }, 3);
        while (pool.FreeCount > 0) pool.Get();
        fail = true;
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Get());
        Assert.Equal("put failed", ex.Message);
        Assert.Equal(1, pool.FreeCount);     // the first new object was pushed, the second was not
        Assert.Equal(2, pool.UsingCount);    // made count still 3: the batch was not added
    }

    [Fact]
    public void Cleared_pool_refuses_further_use()
    {
        var pool = new Pool<Item>(Make, null, null, 2);
        // Clear ends the pool's life and does not merely empty it: both directions of use throw
        // afterwards.
        pool.Clear();
        Assert.Throws<ObjectDisposedException>(() => pool.Get());
        Assert.Throws<ObjectDisposedException>(() => pool.Put(new Item()));
    }
}

public class StaticPoolTests
{
    [Fact]
    public void Released_list_comes_back_empty()
    {
        var list = ListPool<int>.Get();
        list.AddRange(new[] { 1, 2, 3 });
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);
    }

    [Fact]
    public void Lists_of_reference_elements_have_their_slots_emptied()
    {
        var list = ListPool<object>.Get();
        var weak = AddFreshObject(list);
        ListPool<object>.Release(list);
        Assert.Empty(list);
        // An empty Count alone would not show that the backing array dropped its references, so
        // the test forces a collection and checks whether the element could be reclaimed.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);          // the released list no longer holds the element
    }

    /// <summary>
    /// Keeps the local variable in a frame that has ended before the collection. If the method were
    /// inlined, the test's own frame could still hold the object and the weak reference would stay
    /// alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference AddFreshObject(List<object> list)
    {
        var held = new object();
        list.Add(held);
        return new WeakReference(held);
    }

    [Fact]
    public void Element_types_keep_separate_pools()
    {
        var ints = ListPool<int>.Get();
        ListPool<int>.Release(ints);
        var longs = ListPool<long>.Get();
        // Borrowing a long list in between must leave the int pool untouched, so the int list
        // released last is still the next one out.
        Assert.Same(ints, ListPool<int>.Get());
        ListPool<int>.Release(ints);
        ListPool<long>.Release(longs);
    }

    [Fact]
    public void Using_lends_a_list_and_takes_it_back()
    {
        List<string>? lent = null;
        // The reference is kept beyond the loan only so that the test can check that this same
        // list was emptied and put back.
        ListPool<string>.Using(l => { l.Add("x"); lent = l; });
        Assert.NotNull(lent);
        Assert.Empty(lent!);
        Assert.Same(lent, ListPool<string>.Get());
        ListPool<string>.Release(lent!);
    }

    [Fact]
    public void Using_does_not_give_the_list_back_when_the_work_fails()
    {
        // The failed call loses this list to its pool for good. No other test in this class
        // borrows lists of Guid, so none of them is affected.
        List<Guid>? lent = null;
        Assert.Throws<InvalidOperationException>(() =>
            ListPool<Guid>.Using(l => { lent = l; l.Add(Guid.Empty); throw new InvalidOperationException(); }));
        var next = ListPool<Guid>.Get();
        Assert.NotSame(lent, next);
        Assert.Single(lent!);                // never cleared: it was not put back
        ListPool<Guid>.Release(next);
    }

    [Fact]
    public void Released_dictionary_comes_back_empty()
    {
        var d = DictionaryPool<string, int>.Get();
        d["a"] = 1;
        DictionaryPool<string, int>.Release(d);
        var again = DictionaryPool<string, int>.Get();
        Assert.Same(d, again);
        Assert.Empty(again);
        DictionaryPool<string, int>.Release(again);
    }

    [Fact]
    public void Released_string_builder_comes_back_empty_with_its_capacity()
    {
        var sb = StringBuilderPool.Get();
        sb.Append('x', 500);
        // Read after the append, so it is the grown capacity. Releasing must empty the text
        // without shrinking the buffer.
        int capacity = sb.Capacity;
        StringBuilderPool.Release(sb);
        var again = StringBuilderPool.Get();
        Assert.Same(sb, again);
        Assert.Equal(0, again.Length);
        Assert.Equal(capacity, again.Capacity);
        StringBuilderPool.Release(again);
    }

    [Fact]
    public void String_builder_pool_starts_with_32_builders()
    {
        var lent = new List<StringBuilder>();
        for (int i = 0; i < 32; i++) lent.Add(StringBuilderPool.Get());
        // Distinct compares builders by reference here. That matters because they are all empty,
        // and a comparison by content would reduce them to one.
        Assert.Equal(32, lent.Distinct().Count());
        foreach (var sb in lent) StringBuilderPool.Release(sb);
    }
}
