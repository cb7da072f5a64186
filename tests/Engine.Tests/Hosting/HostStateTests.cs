namespace Engine.Tests.Hosting;

public class HostStateTests
{
    private sealed class Counter
    {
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
}
