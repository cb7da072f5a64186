/*
 * Checks the listener lists behind ZxEvent and its forms with one to four arguments. Listeners
 * follow the rules of .NET multicast delegates: they run in the order added, duplicates count
 * separately, and equality means same target and same method. A broadcast works on the list as it
 * stood at its start, so changes made by a listener show from the next broadcast on. Most tests
 * register the small A, B and C methods or lambdas and compare the recorded call order.
 */
using Shell.Events;

namespace Shell.Tests.Events;

public class ZxEventTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// An instance method, so the delegate made from it carries this test object as its target; the
    /// equality test depends on that.
    /// </summary>
    private void A() => _calls.Add("A");
    private void B() => _calls.Add("B");
    private void C() => _calls.Add("C");

    [Fact]
    public void Broadcast_without_listeners_does_nothing()
    {
        var e = new ZxEvent("empty");
        e.Broadcast();
        // An event nobody listens to has a null list, not an empty one, so direct users of
        // Listeners must check for null.
        Assert.Null(e.Listeners);
        Assert.Equal("empty", e.EventName);
    }

    [Fact]
    public void Listeners_are_called_in_registration_order()
    {
        var e = new ZxEvent("");
        e.AddListener(B);
        e.AddListener(A);
        e.AddListener(C);
        e.Broadcast();
        Assert.Equal(new[] { "B", "A", "C" }, _calls);
    }

    [Fact]
    public void Same_callback_added_twice_is_called_twice_and_one_remove_leaves_one()
    {
        var e = new ZxEvent("");
        e.AddListener(A);
        e.AddListener(A);
        e.Broadcast();
        Assert.Equal(2, _calls.Count);

        _calls.Clear();
        e.RemoveListener(A);
        e.Broadcast();
        Assert.Equal(new[] { "A" }, _calls);
    }

    /// <summary>
    /// From A, B, A the removal leaves A, B. Taking the first occurrence instead would leave B, A,
    /// which is why the order is asserted and not just the count.
    /// </summary>
    [Fact]
    public void Remove_drops_the_last_occurrence()
    {
        var e = new ZxEvent("");
        e.AddListener(A);
        e.AddListener(B);
        e.AddListener(A);
        e.RemoveListener(A);
        e.Broadcast();
        Assert.Equal(new[] { "A", "B" }, _calls);
    }

    [Fact]
    public void Callbacks_are_equal_by_target_and_method()
    {
        // A second object of this class gives the same method with a different target and a
        // separate call list.
        var other = new ZxEventTests();
        var e = new ZxEvent("");
        e.AddListener(A);
        e.AddListener(other.A);
        e.RemoveListener(new Action(A));     // a fresh delegate to the same (target, method)
        e.Broadcast();
        Assert.Empty(_calls);                // ours is gone...
        Assert.Equal(new[] { "A" }, other._calls); // ...the other target's remains
    }

    /// <summary>
    /// The first removal meets an empty list and the second a list without A; neither may throw or
    /// disturb B.
    /// </summary>
    [Fact]
    public void Remove_of_absent_callback_or_from_empty_list_changes_nothing()
    {
        var e = new ZxEvent("");
        e.RemoveListener(A);
        e.AddListener(B);
        e.RemoveListener(A);
        e.Broadcast();
        Assert.Equal(new[] { "B" }, _calls);
    }

    /// <summary>
    /// The pair is matched as a run of neighbours, searched from the end: A, B, C, A, B loses its
    /// last two entries and keeps A, B, C.
    /// </summary>
    [Fact]
    public void Combined_callback_adds_all_parts_and_removes_the_last_contiguous_run()
    {
        var e = new ZxEvent("");
        Action ab = A;
        ab += B;
        e.AddListener(ab);
        e.AddListener(C);
        e.AddListener(ab);
        e.Broadcast();
        Assert.Equal(new[] { "A", "B", "C", "A", "B" }, _calls);

        _calls.Clear();
        e.RemoveListener(ab);
        e.Broadcast();
        Assert.Equal(new[] { "A", "B", "C" }, _calls);
    }

    [Fact]
    public void Listener_removed_during_broadcast_is_still_called_in_that_broadcast()
    {
        var e = new ZxEvent("");
        // The removal comes before B's turn but B still runs, because the running broadcast keeps
        // its starting list. In the second broadcast the same removal finds nothing.
        e.AddListener(() => { _calls.Add("first"); e.RemoveListener(B); });
        e.AddListener(B);
        e.Broadcast();
        Assert.Equal(new[] { "first", "B" }, _calls);

        _calls.Clear();
        e.Broadcast();
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void Listener_added_during_broadcast_is_called_from_the_next_broadcast_on()
    {
        var e = new ZxEvent("");
        bool added = false;
        // The flag limits the registration to one; without it each broadcast would add another C.
        e.AddListener(() => { _calls.Add("first"); if (!added) { added = true; e.AddListener(C); } });
        e.Broadcast();
        Assert.Equal(new[] { "first" }, _calls);
        e.Broadcast();
        Assert.Equal(new[] { "first", "first", "C" }, _calls);
    }

    /// <summary>
    /// The exception reaches the caller of Broadcast unchanged, and listeners after the failing one
    /// are skipped. Nothing of the broken run is remembered, so the next broadcast begins at A
    /// again.
    /// </summary>
    [Fact]
    public void Throwing_listener_stops_the_broadcast_and_the_next_one_starts_over()
    {
        var e = new ZxEvent("");
        bool fail = true;
        e.AddListener(A);
        // Reads the captured variable at call time, so setting it to false later repairs this same
        // listener.
        e.AddListener(() => { if (fail) throw new InvalidOperationException("boom"); _calls.Add("mid"); });
        e.AddListener(C);

        var ex = Assert.Throws<InvalidOperationException>(e.Broadcast);
        Assert.Equal("boom", ex.Message);
        Assert.Equal(new[] { "A" }, _calls);

        fail = false;
        _calls.Clear();
        e.Broadcast();
        Assert.Equal(new[] { "A", "mid", "C" }, _calls);
    }

    [Fact]
    public void Clear_empties_the_list()
    {
        var e = new ZxEvent("");
        e.AddListener(A);
        e.Clear();
        e.Broadcast();
        Assert.Empty(_calls);
        Assert.Null(e.Listeners);
    }

    [Fact]
    public void Invoking_the_listener_list_directly_equals_broadcast()
    {
        var e = new ZxEvent("");
        e.AddListener(A);
        e.AddListener(B);
        // The null-conditional call is needed because the list is null when nobody listens.
        e.Listeners?.Invoke();
        Assert.Equal(new[] { "A", "B" }, _calls);
    }

    [Fact]
    public void Argument_forms_pass_their_arguments_in_order()
    {
        var got = new List<object?>();
        var e1 = new ZxEvent<int>("one");
        var e2 = new ZxEvent<int, string>("two");
        var e3 = new ZxEvent<int, string, double>("three");
        var e4 = new ZxEvent<int, string, double, bool>("four");
        e1.AddListener(a => got.Add(a));
        // Joining the arguments into one text makes a swapped order visible.
        e2.AddListener((a, b) => got.Add($"{a}{b}"));
        e3.AddListener((a, b, c) => got.Add($"{a}{b}{c}"));
        e4.AddListener((a, b, c, d) => got.Add($"{a}{b}{c}{d}"));

        e1.Broadcast(1);
        e2.Broadcast(2, "x");
        e3.Broadcast(3, "y", 0.5);
        e4.Broadcast(4, "z", 1.5, true);

        Assert.Equal(new object?[] { 1, "2x", "3y0.5", "4z1.5True" }, got);
    }

    [Fact]
    public void Argument_forms_remove_the_last_occurrence_and_clear()
    {
        var got = new List<string>();
        // Each use of this local function as a listener makes a new delegate, yet they share the
        // method and the captured variables, so removal still finds a match.
        void L1(int a, string b, double c, bool d) => got.Add("L1");
        void L2(int a, string b, double c, bool d) => got.Add("L2");
        var e = new ZxEvent<int, string, double, bool>("");
        e.AddListener(L1);
        e.AddListener(L2);
        e.AddListener(L1);
        e.RemoveListener(L1);
        e.Broadcast(0, "", 0, false);
        Assert.Equal(new[] { "L1", "L2" }, got);

        e.Clear();
        e.Broadcast(0, "", 0, false);
        // The count stays at the two calls made before Clear.
        Assert.Equal(2, got.Count);
    }
}
