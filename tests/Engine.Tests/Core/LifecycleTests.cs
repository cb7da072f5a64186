/*
 * Pins down when the engine calls a component's callbacks: within a frame, on activation, on
 * destruction and when one of them throws. Small behaviours append their callback names to the
 * static Calls list, and the tests step the host and compare that list with the expected order.
 * Calls outlives each test, so tests that read it clear it first, and often again after set-up to
 * drop the entries made there. Sharing it relies on xUnit running the tests of one class in
 * sequence.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static, so that components created by AddComponent can reach it without being handed a list.
    /// </summary>
    internal static readonly List<string> Calls = new();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// On an active object Awake and OnEnable run inside AddComponent, before the caller can
        /// set Tag, so those first two entries carry "r" whatever is assigned afterwards.
        /// </summary>
        public string Tag = "r";
        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void Update() => Calls.Add(Tag + ".Update");
        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
        public void RunRoutine() => StartCoroutine(Routine());
        /// <summary>
        /// Endless on purpose: it logs once per resume, so its entries stop only when the engine
        /// drops the coroutine.
        /// </summary>
        private IEnumerator Routine()
        {
            while (true)
            {
                Calls.Add(Tag + ".Routine");
                yield return null;
            }
        }
    }

    private sealed class EndOfFrameRecorder : Behaviour
    {
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            while (true)
            {
                // Yields before it logs, so the first entry already falls at the end of the frame
                // in which Start ran.
                yield return WaitForEndOfFrame.Instance;
                Calls.Add("EndOfFrame");
            }
        }
    }

    [Fact]
    public void Frame_runs_callbacks_in_engine_order()
    {
        Calls.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Calls);
        r.RunRoutine();
        go.AddComponent<EndOfFrameRecorder>();
        _host.Loop.Render = () => Calls.Add("Render");
        // Discards what set-up logged, leaving only the calls of the frame itself to compare.
        Calls.Clear();
        _host.Step(0.1f);
        // Start belongs to the component's first frame only, which is why the list for the second
        // frame begins with Update.
        Assert.Equal(new[] { "r.Start", "r.Update", "r.Routine", "r.LateUpdate", "Render", "EndOfFrame" }, Calls);

        Calls.Clear();
        EngineObject.Destroy(go);
        Assert.False(go == null); // still alive until the frame ends
        _host.Step(0.1f);
        Assert.True(go == null);
        Assert.True(r == null);
        // The object still takes part in the frame in which it was destroyed.
        Assert.Equal(new[] { "r.Update", "r.Routine", "r.LateUpdate", "Render", "EndOfFrame", "r.OnDisable", "r.OnDestroy" }, Calls);
    }

    [Fact]
    public void Destroy_inside_a_frame_takes_effect_at_its_end()
    {
        Calls.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Tag = "x";
        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Target = go;
        // Rendering comes after Update, where Killer has already called Destroy. Seeing
        // "Render.alive" therefore proves that the object lasts until the end of the frame.
        _host.Loop.Render = () => Calls.Add(go == null ? "Render.gone" : "Render.alive");
        _host.Step(0.1f);
        Assert.Contains("Render.alive", Calls);
        Assert.Equal("x.OnDestroy", Calls[^1]);
        Assert.True(go == null);
        Assert.Null(GameObject.Find("a"));
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        /// <summary>
        /// The engine's comparison also treats a destroyed object as null, so Killer stops calling
        /// Destroy once its target is gone.
        /// </summary>
        protected override void Update() { if (Target != null) Destroy(Target); }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        Calls.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Tag = "c";
        r.RunRoutine();
        _host.Step(0.1f);
        Calls.Clear();
        parent.SetActive(false);
        // Only the effective state follows the parent; the child keeps its own ActiveSelf flag,
        // which is what brings it back when the parent is activated again.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        Calls.Clear();
        _host.Step(0.1f);
        Assert.Empty(Calls);
        parent.SetActive(true);
        _host.Step(0.1f);
        // Awake and Start do not run a second time, and "c.Routine" is missing because a coroutine
        // stopped by deactivation does not resume.
        Assert.Equal(new[] { "c.OnEnable", "c.Update", "c.LateUpdate" }, Calls);
    }

    [Fact]
    public void Inactive_object_awakes_when_first_activated()
    {
        Calls.Clear();
        var go = new GameObject("a");
        // Must come before AddComponent, which would call Awake at once on an active object.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        Calls.Clear();
        var logged = new List<(string msg, string stack, LogType type)>();
        EngineLog.MessageReceived += (m, s, t) => logged.Add((m, s, t));
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        _host.Step(0.1f);
        Assert.Contains("r.Update", Calls);
        // The predicate ignores messages of other types, so just one exception entry is required,
        // however much else is logged.
        var entry = Assert.Single(logged, l => l.type == LogType.Exception);
        Assert.Contains("boom", entry.msg);
        Assert.Contains("Thrower", entry.stack);
        // The exception must reach the log file as well as the event, and be readable there while
        // the host is still running.
        Assert.Contains("boom", File.ReadAllText(EngineLog.LogFilePath!));
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Throw;
        protected override void Update()
        {
            // Counts before throwing, so failed calls are included. After two frames all five
            // counters must read 2: a lower number means a skipped update, a higher one a repeated
            // update.
            Updates++;
            if (Throw) throw new InvalidOperationException("middle failed");
        }
    }

    [Fact]
    public void A_throwing_update_in_the_middle_neither_skips_nor_repeats_the_others()
    {
        var counters = Enumerable.Range(0, 5).Select(i => new GameObject("c" + i).AddComponent<Counter>()).ToArray();
        counters[1].Throw = true;
        counters[3].Throw = true;
        _host.Run(2);
        Assert.All(counters, c => Assert.Equal(2, c.Updates));
    }
}
