/*
 * Checks components that wait for a time or a number of frames before they show, destroy or
 * re-enable something. Each test steps a headless clock to just before the limit, asserts that
 * nothing has happened, then steps past it. The checks keep clear of the exact limit, because
 * summed 0.1 s steps are not exact in floating point.
 */
using Engine.Rendering;
using Shell.Effects;

namespace Shell.Tests.Effects;

public sealed class TimingEffectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The delay goes on the parent and acts on the child, so the parent stays active and keeps
    /// counting while the child is hidden.
    /// </summary>
    private static GameObject WithChild(out GameObject child)
    {
        var parent = new GameObject("Parent");
        child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        return parent;
    }

    [Fact]
    public void A_delay_of_zero_shows_the_child_on_its_first_frame()
    {
        var parent = WithChild(out var child);
        parent.AddComponent<Delay>().delayTime = 0;
        _host.Step(0.1f);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_delay_hides_the_child_until_its_time_has_passed()
    {
        var parent = WithChild(out var child);
        var delay = parent.AddComponent<Delay>();
        delay.delayTime = 1f;
        // Nine steps make 0.9 s, still short of 1 s; the two further steps reach 1.1 s.
        for (int i = 0; i < 9; i++) _host.Step(0.1f);
        Assert.False(child.ActiveSelf);
        _host.Step(0.1f);
        _host.Step(0.1f);
        Assert.True(child.ActiveSelf);
        Assert.True(delay.finish);
    }

    [Fact]
    public void Delayed_destroy_removes_the_object_after_the_delay_and_then_calls_back()
    {
        var go = new GameObject("Doomed");
        int calls = 0;
        go.AddComponent<DelayDestroy>().SetDelay(0.5f, () => calls++);
        // 0.4 s is before the 0.5 s delay, and the next three steps bring it to 0.7 s.
        for (int i = 0; i < 4; i++) _host.Step(0.1f);
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 3; i++) _host.Step(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_trail_is_switched_back_on_only_after_the_delay_frames()
    {
        var go = new GameObject("Ship");
        var trailGo = new GameObject("Trail");
        trailGo.Transform.SetParent(go.Transform, false);
        var trail = trailGo.AddComponent<TrailRenderer>();
        // Inactive while the component is added, so delayFrame is already 2 when it is first
        // enabled.
        go.SetActive(false);
        go.AddComponent<TrailDelayActive>().delayFrame = 2;
        go.SetActive(true);
        Assert.False(trail.Enabled);
        _host.Step(0.1f);
        Assert.False(trail.Enabled);
        _host.Step(0.1f);
        _host.Step(0.1f);
        Assert.True(trail.Enabled);
    }
}
