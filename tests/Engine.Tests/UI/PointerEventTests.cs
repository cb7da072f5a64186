/*
 * Feeds mouse and touch input to an EventSystem and checks which handlers are called and in what
 * order. Frame sets the pointer, optionally changes the button, and steps the host once, so a test
 * reads as a list of input frames. Recorder and ClickOnly components append to the one _log list,
 * which therefore shows the order of delivery across objects. Tests clear that list when the
 * lead-in events don't matter.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// EventSystem object is created.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    private readonly List<string> _log = new();
    private readonly EventSystem _events;

    public PointerEventTests()
    {
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Implements the whole range of pointer interfaces used here, so an object carrying it takes
    /// the events itself instead of passing them to a parent. Entries have the form "object.event",
    /// with the click count or a delta appended where a test needs the number.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Null until AddRecorder sets it, so a Recorder added in another way must get a list
        /// before its first event.
        /// </summary>
        public List<string> Log = null!;
        private void Add(string what, PointerEventData e) => Log.Add($"{Name}.{what}");
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add($"click{e.ClickCount}", e);
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnInitializePotentialDrag(PointerEventData e) => Add("initdrag", e);
        public void OnBeginDrag(PointerEventData e) => Add("begindrag", e);
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}.drag{e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Add("enddrag", e);
        public void OnScroll(PointerEventData e) => Log.Add($"{Name}.scroll{e.ScrollDelta.Y}");
    }

    /// <summary>
    /// Has a click handler but no down handler, which lets a test see who owns a press when nothing
    /// handles the down event.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
    }

    private Recorder AddRecorder(Component on)
    {
        var r = on.GameObject.AddComponent<Recorder>();
        r.Log = _log;
        return r;
    }

    /// <summary>
    /// One frame of mouse input. A null button feeds no button change, so a button pressed in an
    /// earlier call stays down and the next calls become a drag. The step comes last because it is
    /// what processes the input fed before it.
    /// </summary>
    private void Frame(float x, float y, bool? button = null)
    {
        Input.Feed.PointerPosition(x, y);
        if (button is { } b) Input.Feed.Button(0, b);
        _host.Step(1 / 30f);
    }

    [Fact]
    public void PressDragReleaseSendsTheFullSequenceToTheHitObject()
    {
        var canvas = UITestScene.CreateCanvas();
        var img = UITestScene.CreateImage("item", canvas.Transform, Vector2.Zero, new Vector2(200, 200)); // centre (400,300)
        AddRecorder(img);
        // Starts outside the item (300..500 x 200..400), so the next frame brings the single enter
        // event.
        Frame(0, 0);
        Frame(400, 300);
        Assert.Equal(new[] { "item.enter" }, _log);
        _log.Clear();

        Frame(400, 300, true);
        Frame(405, 300);        // below the 10 pixel threshold: no drag yet
        // 15 pixels from the press at 400, so the drag begins. Begin and first drag arrive in this
        // same frame, and the delta is 10, measured from the last frame's 405 and not from the
        // press point.
        Frame(415, 300);        // past it
        Frame(420, 300);
        Frame(420, 300, false);
        // The release is still over the pressed item, so a click is sent despite the drag, between
        // up and enddrag.
        Assert.Equal(new[] { "item.down", "item.initdrag", "item.begindrag", "item.drag10", "item.drag5", "item.up", "item.click1", "item.enddrag" }, _log);
    }

    [Fact]
    public void EventsBubbleToTheFirstParentWithAHandler()
    {
        var canvas = UITestScene.CreateCanvas();
        var button = UITestScene.CreateImage("button", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var clicker = button.GameObject.AddComponent<ClickOnly>();
        clicker.Log = _log;
        var label = UITestScene.CreateImage("label", button.Transform, Vector2.Zero, new Vector2(50, 20));
        // The label lies on top of the button here and has no handler, so it is the ray hit while
        // the button above it in the tree receives the events.
        Frame(400, 300);
        var data = _events.GetPointerData(-1)!;
        Assert.Same(label.GameObject, data.PointerCurrentRaycast.GameObject);
        Frame(400, 300, true);
        Assert.Same(button.GameObject, data.PointerPress); // no down handler: the click handler takes the press
        Assert.Same(label.GameObject, data.RawPointerPress);
        Frame(400, 300, false);
        Assert.Equal(new[] { "button.click" }, _log);
    }

    [Fact]
    public void ClickOnlyWhenReleasedOverThePressedObject()
    {
        var canvas = UITestScene.CreateCanvas();
        var a = UITestScene.CreateImage("a", canvas.Transform, new Vector2(-100, 0), new Vector2(100, 100)); // 250..350
        var b = UITestScene.CreateImage("b", canvas.Transform, new Vector2(100, 0), new Vector2(100, 100));  // 450..550
        AddRecorder(a);
        AddRecorder(b);
        Frame(300, 300);
        Frame(300, 300, true);
        // One jump of 200 pixels from a to b. The hover change (a.exit, b.enter) is delivered
        // before the drag starts, and the drag still belongs to a, the pressed object.
        Frame(500, 300);
        Frame(500, 300, false);
        Assert.DoesNotContain(_log, e => e.Contains("click"));
        Assert.Contains("a.up", _log);        // the pressed object gets the release
        Assert.Contains("a.enddrag", _log);
        Assert.Equal(new[] { "a.enter", "a.down", "a.initdrag", "a.exit", "b.enter", "a.begindrag", "a.drag200", "a.up", "a.enddrag" }, _log);
    }

    [Fact]
    public void DoubleClickCountsAndTouchesWork()
    {
        var canvas = UITestScene.CreateCanvas();
        var img = UITestScene.CreateImage("item", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        AddRecorder(img);
        Frame(400, 300, true);
        Frame(400, 300, false);
        Frame(400, 300, true);
        Frame(400, 300, false);
        // Two quick presses on one spot raise ClickCount from 1 to 2. Other events are filtered
        // out, since the log also holds enter, down and up.
        Assert.Equal(new[] { "item.click1", "item.click2" }, _log.Where(l => l.Contains("click")));
        _log.Clear();

        // Moves the mouse off the item so its exit is logged and cleared; what follows in the log
        // then comes from the touch.
        Frame(0, 0); // mouse away
        _log.Clear();
        // The finger id 3 is also the pointer id under which the EventSystem is asked about this
        // touch.
        Input.Feed.SetTouch(3, new Vector2(410, 310), TouchPhase.Began);
        _host.Step(1 / 30f);
        Assert.True(_events.IsPointerOverGameObject(3));
        // The mouse is at (0,0), so without an argument the query must count touches as well.
        Assert.True(_events.IsPointerOverGameObject());
        Input.Feed.SetTouch(3, new Vector2(410, 310), TouchPhase.Ended);
        _host.Step(1 / 30f);
        // The ended touch gives up, click and exit in a single step. Its count is 1 again although
        // the mouse has just double-clicked.
        Assert.Equal(new[] { "item.enter", "item.down", "item.initdrag", "item.up", "item.click1", "item.exit" }, _log);
        Assert.False(_events.IsPointerOverGameObject(3));
    }

    [Fact]
    public void IsPointerOverGameObjectFollowsTheMouse()
    {
        var canvas = UITestScene.CreateCanvas();
        var img = UITestScene.CreateImage("item", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        Frame(400, 300);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
        Assert.True(_events.IsPointerOverGameObject(-1));
        Frame(10, 10);
        Assert.False(_events.IsPointerOverGameObject());
        // The image stays visible and in place, but the ray no longer finds it, so the same
        // position that gave true above now gives false.
        img.RaycastTarget = false;
        Frame(400, 300);
        Assert.False(_events.IsPointerOverGameObject());
    }

    [Fact]
    public void ScrollGoesToTheHitObjectAndDisabledHandlersAreSkipped()
    {
        var canvas = UITestScene.CreateCanvas();
        var panel = UITestScene.CreateImage("panel", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        AddRecorder(panel);
        var child = UITestScene.CreateImage("child", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        var childRecorder = AddRecorder(child);
        // The child is still the ray hit at (400,300), but its disabled recorder is passed over
        // and the scroll goes up to the panel.
        childRecorder.Enabled = false;
        Frame(400, 300);
        _log.Clear();
        // Fed before Frame so that the step inside Frame sees it together with the position.
        Input.Feed.Scroll(0, -2);
        Frame(400, 300);
        Assert.Equal(new[] { "panel.scroll-2" }, _log);
    }

    [Fact]
    public void DestroyingThePressedObjectEndsThePressQuietly()
    {
        var canvas = UITestScene.CreateCanvas();
        var back = UITestScene.CreateImage("back", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        AddRecorder(back);
        var item = UITestScene.CreateImage("item", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        AddRecorder(item);
        Frame(400, 300);
        Frame(400, 300, true);
        // Destroyed while the button is held. The point (420,300) would still lie inside the item
        // (350..450), so back can only be entered because the item is gone.
        EngineObject.Destroy(item.GameObject);
        Frame(420, 300);
        Frame(420, 300, false);
        Assert.DoesNotContain(_log, e => e.StartsWith("item.up") || e.Contains("click"));
        Assert.Contains("back.enter", _log);
        // The press must not keep a reference to the destroyed object once the button is up.
        Assert.Null(_events.GetPointerData(-1)!.PointerPress);
        Assert.True(_events.IsPointerOverGameObject());
    }

    [Fact]
    public void HandlersMayDisableTheirObjectDuringAnEvent()
    {
        var canvas = UITestScene.CreateCanvas();
        var item = UITestScene.CreateImage("item", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var closer = item.GameObject.AddComponent<ClickOnly>();
        closer.Log = _log;
        AddRecorder(item);
        Frame(400, 300);
        Frame(400, 300, true);
        // Switched off between the press and the release, so the release finds nothing under the
        // pointer. Both click handlers on the object would log an entry containing "click", and
        // neither may.
        item.GameObject.SetActive(false);
        Frame(400, 300, false);
        Assert.DoesNotContain(_log, e => e.Contains("click"));
        Assert.False(_events.IsPointerOverGameObject());
    }
}
