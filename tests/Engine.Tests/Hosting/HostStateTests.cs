/*
 * Checks the lifetime of per-host state objects: made on first use, shared while the host lasts,
 * and disposed when the next host starts, not when their own host is disposed. Hosts are run one
 * after another, and small nested classes record or provoke what happens at the handover.
 */
namespace Engine.Tests.Hosting;

public class HostStateTests
{
    private sealed class Counter
    {
        /// <summary>
        /// A non-zero start value, so a fresh object can be told from one that was changed to 42.
        /// </summary>
        public int Value = 7;
    }

    [Fact]
    public void A_host_keeps_one_state_object_and_the_next_host_starts_from_a_fresh_one()
    {
        using (HeadlessHost.CreateTemp())
        {
            var first = HostState<Counter>.Current;
            first.Value = 42;
            Assert.Same(first, HostState<Counter>.Current);
        }
        using (HeadlessHost.CreateTemp())
        {
            Assert.Equal(7, HostState<Counter>.Current.Value);
        }
    }

    private sealed class Closable : IDisposable
    {
        /// <summary>
        /// Static, so that the record of disposals outlives the state objects it tells about.
        /// </summary>
        public static readonly List<string> Closed = new();
        public string Name = "unnamed";
        public void Dispose() => Closed.Add(Name);
    }

    private sealed class Throwing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("close failed");
    }

    [Fact]
    public void The_next_host_disposes_the_state_objects_of_the_last_one_even_when_one_throws()
    {
        Closable.Closed.Clear();
        using (HeadlessHost.CreateTemp())
        {
            HostState<Closable>.Current.Name = "first host";
            // Reading Current is what creates the object, and its Dispose will throw at the next
            // start. That must neither stop the new host from starting nor keep Closable from
            // being disposed.
            _ = HostState<Throwing>.Current;
            Assert.Empty(Closable.Closed);
        }
        Assert.Empty(Closable.Closed); // the state lives until a new host replaces it
        using (HeadlessHost.CreateTemp())
        {
            Assert.Equal(new[] { "first host" }, Closable.Closed);
            // IfMade looks without creating, so it has to be read before Current on the following
            // line makes a new object.
            Assert.Null(HostState<Closable>.IfMade);
            Assert.Equal("unnamed", HostState<Closable>.Current.Name);
        }
        // The second host's object kept its default name, so "unnamed" is added when this third
        // host starts, and "first host" isn't disposed twice.
        using (HeadlessHost.CreateTemp())
            Assert.Equal(new[] { "first host", "unnamed" }, Closable.Closed);
    }
}
