/*
 * Checks that HeadlessHost.StepUntil runs frames until its condition holds, and that on a timeout
 * it throws with the awaited thing and the state in the message, where TryStepUntil returns false.
 */
namespace Engine.Tests;

public sealed class StepUntilTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frames_run_until_the_condition_holds_and_no_further()
    {
        int start = Time.FrameCount;
        // Counting from start leaves out frames that ran before; an extra frame would make the
        // difference 4.
        _host.StepUntil(() => Time.FrameCount - start >= 3, "three frames");
        Assert.Equal(3, Time.FrameCount - start);
    }

    [Fact]
    public void A_condition_that_never_holds_fails_with_what_was_awaited_and_the_state()
    {
        var e = Assert.Throws<TimeoutException>(() =>
            _host.StepUntil(() => false, "the door to open", TimeSpan.FromMilliseconds(50), state: () => "door: shut"));
        Assert.Equal("Timed out waiting for the door to open (0.05 s). door: shut", e.Message);
        Assert.False(_host.TryStepUntil(() => false, TimeSpan.FromMilliseconds(20)));
    }
}
