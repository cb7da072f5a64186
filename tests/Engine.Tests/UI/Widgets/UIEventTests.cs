/*
 * Checks how UI events call their listeners: order, removal, exceptions, changes made during a
 * call, and the arguments given to persistent calls. Persistent calls name a method on a target
 * object, while run-time listeners are delegates. Both kinds write to the static
 * WidgetCallProbe.Calls list, so one comparison shows the order across them. Failures are read
 * from the inherited Errors list, since Invoke logs them and does not throw.
 */
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class UIEventTests : UiScene
{
    private readonly WidgetCallProbe _probe;

    public UIEventTests()
    {
        // The list is static and outlives a test instance, so entries from an earlier test would
        // otherwise show up in this one.
        WidgetCallProbe.Calls.Clear();
        _probe = new GameObject("probe").AddComponent<WidgetCallProbe>();
    }

    /// <summary>
    /// The persistent call is added second yet runs first; the run-time listeners then follow in
    /// the order they were added.
    /// </summary>
    [Fact]
    public void InvokeCallsPersistentThenRunTimeListenersInOrder()
    {
        var calls = WidgetCallProbe.Calls;
        var e = new UIEvent();
        e.AddListener(() => calls.Add("first"));
        e.AddPersistentListener(_probe, nameof(WidgetCallProbe.Ping));
        e.AddListener(() => calls.Add("second"));

        e.Invoke();

        Assert.Equal(new[] { "probe:ping", "first", "second" }, calls);
    }

    [Fact]
    public void RemovingListenersNeverTouchesPersistentCalls()
    {
        var calls = WidgetCallProbe.Calls;
        var e = new UIEvent();
        e.AddPersistentListener(_probe, nameof(WidgetCallProbe.Ping));
        // Kept in a variable so that RemoveListener gets the same delegate that was added; a
        // second lambda with the same body would not be equal to it.
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        e.AddListener(a);
        e.AddListener(b);

        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal(new[] { "probe:ping", "b" }, calls);

        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "probe:ping" }, calls);
        Assert.Equal(1, e.PersistentCallCount);
        Assert.Equal(0, e.RuntimeListenerCount);
    }

    /// <summary>
    /// One persistent and one run-time listener throw, each placed before a working one of its
    /// kind. Both working ones must still run, and each exception must leave one entry in Errors.
    /// </summary>
    [Fact]
    public void ThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var calls = WidgetCallProbe.Calls;
        var e = new UIEvent<float>();
        // Fail takes no parameter, so the mode is switched to Void; the call to Take keeps the
        // mode it was given and receives the event's 2.5.
        e.AddPersistentListener(_probe, nameof(WidgetCallProbe.Fail)).Mode = PersistentListenerMode.Void;
        e.AddPersistentListener(_probe, nameof(WidgetCallProbe.Take));
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(v => calls.Add("after " + v));

        e.Invoke(2.5f);

        Assert.Equal(new[] { "probe:float 2.5", "after 2.5" }, calls);
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, m => m.Contains("probe failed"));
        Assert.Contains(Errors, m => m.Contains("listener failed"));
    }

    [Fact]
    public void ListenerAddedOrRemovedDuringInvokeTakesEffectNextTime()
    {
        var calls = WidgetCallProbe.Calls;
        var e = new UIEvent();
        Action late = () => calls.Add("late");
        // Declared before the lambda is assigned, because the lambda refers to itself in order to
        // be removed.
        Action? self = null;
        // The running pass keeps the listeners it began with, so "other" still runs and "late"
        // does not. The next pass has lost "self" and runs "late" last, as it was added at the
        // end.
        self = () => { calls.Add("self"); e.RemoveListener(self!); e.AddListener(late); };
        e.AddListener(self);
        e.AddListener(() => calls.Add("other"));

        e.Invoke();
        Assert.Equal(new[] { "self", "other" }, calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "other", "late" }, calls);
    }

    /// <summary>
    /// Invoke(1) goes on through its three listeners although the first one clears the list. The
    /// third calls Invoke(2), which starts from the emptied list and reaches nobody, as does
    /// Invoke(3) afterwards.
    /// </summary>
    [Fact]
    public void RemovingAllListenersDuringInvokeLetsTheCurrentPassFinish()
    {
        var calls = WidgetCallProbe.Calls;
        var e = new UIEvent<int>();
        e.AddListener(v => { calls.Add("clear " + v); e.RemoveAllListeners(); });
        e.AddListener(v => calls.Add("second " + v));
        e.AddListener(v => { if (v == 1) e.Invoke(2); }); // a nested invoke sees the cleared list

        e.Invoke(1);
        e.Invoke(3);

        Assert.Equal(new[] { "clear 1", "second 1" }, calls);
        Assert.Equal(0, e.RuntimeListenerCount);
    }

    /// <summary>
    /// The four fixed arguments are all filled in and differ from the event's 9, so a wrong pick
    /// would show in the text. Only EventDefined passes the 9. For Take, the mode also decides
    /// between the bool and the float overload.
    /// </summary>
    [Theory]
    [InlineData(PersistentListenerMode.Int, nameof(WidgetCallProbe.Count), "probe:int 7")]
    [InlineData(PersistentListenerMode.String, nameof(WidgetCallProbe.Say), "probe:say hello")]
    [InlineData(PersistentListenerMode.Bool, nameof(WidgetCallProbe.Take), "probe:bool True")]
    [InlineData(PersistentListenerMode.Float, nameof(WidgetCallProbe.Take), "probe:float 0.5")]
    [InlineData(PersistentListenerMode.EventDefined, nameof(WidgetCallProbe.Take), "probe:float 9")]
    [InlineData(PersistentListenerMode.Void, nameof(WidgetCallProbe.Ping), "probe:ping")]
    public void PersistentCallPassesItsFixedArgumentOrTheEventValue(PersistentListenerMode mode, string method, string expected)
    {
        var e = new UIEvent<float>();
        e.AddPersistentCall(new PersistentCall
        {
            Target = _probe, MethodName = method, Mode = mode,
            IntArgument = 7, StringArgument = "hello", BoolArgument = true, FloatArgument = 0.5f,
        });
        e.Invoke(9f);
        Assert.Equal(new[] { expected }, WidgetCallProbe.Calls);
    }

    [Fact]
    public void PersistentCallToAGameObjectMethodAndToAMissingMethod()
    {
        var target = new GameObject("target");
        var e = new UIEvent();
        // A GameObject is not a component, so it is given through TargetObject, where the probe
        // goes through Target.
        e.AddPersistentCall(new PersistentCall { TargetObject = target, MethodName = nameof(GameObject.SetActive), Mode = PersistentListenerMode.Bool, BoolArgument = false });
        // A method that can't be found costs one logged error with its name; the run-time listener
        // after it still runs.
        e.AddPersistentCall(new PersistentCall { Target = _probe, MethodName = "NoSuchMethod" });
        e.AddListener(() => WidgetCallProbe.Calls.Add("runtime"));

        e.Invoke();

        Assert.False(target.ActiveSelf);
        Assert.Equal(new[] { "runtime" }, WidgetCallProbe.Calls);
        Assert.Single(Errors);
        Assert.Contains("NoSuchMethod", Errors[0]);
    }

    [Fact]
    public void PersistentCallOnADestroyedTargetIsSkipped()
    {
        var e = new UIEvent();
        e.AddPersistentListener(_probe, nameof(WidgetCallProbe.Ping));
        // Destroys the target at once, so it is already gone when Invoke runs. Unlike a missing
        // method, a destroyed target is skipped without an error.
        EngineObject.DestroyImmediate(_probe.GameObject);
        e.Invoke();
        Assert.Empty(WidgetCallProbe.Calls);
        Assert.Empty(Errors);
    }
}
