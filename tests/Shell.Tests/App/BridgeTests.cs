/*
 * Tests the components that pass an object's enabling, disabling and destruction on to listeners,
 * on a temporary headless host. The tests record the calls in a list and compare their order.
 * Activation changes are seen at once, while destruction needs a host step before its listeners
 * have run.
 */
using Shell.App;

namespace Shell.Tests.App;

public sealed class BridgeTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroy_listeners_are_called_in_order_with_the_object()
    {
        var go = new GameObject("ship");
        var bridge = go.AddComponent<ZxBehaviourBridge>();
        var calls = new List<string>();
        bridge.AddDestroyListener(o => calls.Add("a:" + o.Name));
        bridge.AddDestroyListener(o => calls.Add("b:" + o.Name));
        EngineObject.Destroy(go);
        _host.Step(1 / 30f);
        Assert.Equal(new[] { "a:ship", "b:ship" }, calls);
    }

    [Fact]
    public void TryGetBridge_adds_one_bridge_and_then_returns_it()
    {
        var go = new GameObject("x");
        // The object starts without a bridge, so the first call has to add one and the second has
        // to find it.
        var first = ZxEnableDisableBridge.TryGetBridge(go);
        Assert.Same(first, ZxEnableDisableBridge.TryGetBridge(go));
        Assert.Single(go.GetComponents<ZxEnableDisableBridge>());
    }

    [Fact]
    public void Disabling_and_enabling_runs_the_lists_each_time()
    {
        var go = new GameObject("x");
        var bridge = ZxEnableDisableBridge.TryGetBridge(go);
        var calls = new List<string>();
        // Kept in a variable because removing a handler needs an equal delegate; a second lambda
        // with the same body would not match.
        Action enable = () => calls.Add("enable");
        bridge.EnableEvent += enable;
        bridge.DisableEvent += () => calls.Add("disable");
        bridge.DestroyEvent += () => calls.Add("destroy");
        for (int i = 0; i < 2; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(new[] { "disable", "enable", "disable", "enable" }, calls);
        bridge.EnableEvent += enable;
        bridge.EnableEvent -= enable; // removes the last addition only
        go.SetActive(false); go.SetActive(true);
        Assert.Equal("enable", calls[^1]);
        // Four calls from the loop plus one disable and one enable make 6. A second enable handler
        // left in place would make 7.
        Assert.Equal(6, calls.Count);
        EngineObject.Destroy(go);
        _host.Step(1 / 30f);
        // The object is still active when destroyed, so it is disabled first and the destroy
        // listeners run after that.
        Assert.Equal(new[] { "disable", "destroy" }, calls.Skip(6));
    }

    [Fact]
    public void A_failing_listener_stops_the_rest_and_is_logged()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        var go = new GameObject("x");
        var bridge = go.AddComponent<ZxBehaviourBridge>();
        bool second = false;
        bridge.AddDestroyListener(_ => throw new InvalidOperationException("listener failed"));
        bridge.AddDestroyListener(_ => second = true);
        EngineObject.Destroy(go);
        _host.Step(1 / 30f);
        // The exception ends the listener list, but the host step survives it and the failure goes
        // to the log.
        Assert.False(second);
        Assert.Contains(logged, m => m.Contains("listener failed"));
    }
}
