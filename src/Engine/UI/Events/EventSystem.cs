using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer (the left mouse button, or the first touch) into UI events each frame,
/// before the behaviours' Update: it ray casts the pointer against every module, tracks
/// enter/exit, press, release, click and drag, and sends them to handler components. An event
/// goes to the topmost hit and bubbles up its parents to the first object that handles it.
/// It also keeps the selected object and moves it with the keyboard (see EventSystem.Selection.cs).
/// </summary>
public partial class EventSystem : Behaviour
{
    private static readonly Action StepAction = Step;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<EventSystem> Systems = new();
        internal PlayerLoop? _registeredWith;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Pointer movement in pixels before a press becomes a drag.</summary>
    public int PixelDragThreshold = 10;
    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float MultiClickTime = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _results = new();
    private static readonly Comparison<RaycastResult> TopmostFirst = CompareResults;

    /// <summary>The event system in use (the most recently enabled one).</summary>
    public static EventSystem? Current => S.Systems.Count > 0 ? S.Systems[^1] : null;

    /// <summary>The pointer that was processed last, if any.</summary>
    public PointerEventData? LastPointer { get; private set; }

    protected override void OnEnable()
    {
        S.Systems.Remove(this);
        S.Systems.Add(this);
        var loop = PlayerLoop.Current;
        if (!ReferenceEquals(loop, S._registeredWith))
        {
            S._registeredWith = loop;
            loop.AddPreUpdate(StepAction);
        }
    }

    protected override void OnDisable()
    {
        S.Systems.Remove(this);
        foreach (var p in _pointers.Values) ReleaseAll(p);
    }

    private static void Step()
    {
        var es = Current;
        if (es is not null && !es.IsDestroyed) es.Process();
    }

    /// <summary>Ray casts the pointer against every active module; results are sorted topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        CanvasUpdateSystem.UpdateIfMembershipChanged();
        results.Clear();
        var modules = RaycasterManager.All;
        for (int i = 0; i < modules.Count; i++)
            if (modules[i].IsActive) modules[i].Raycast(eventData, results);
        results.Sort(TopmostFirst);
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.Index = i;
            results[i] = r;
        }
    }

    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        int pa = a.Module?.SortOrderPriority ?? 0, pb = b.Module?.SortOrderPriority ?? 0;
        if (pa != pb) return pb.CompareTo(pa);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Distance.CompareTo(b.Distance);
    }

    /// <summary>Whether the mouse pointer (or the first touch) is over a UI object.</summary>
    public bool IsPointerOverGameObject()
    {
        if (IsPointerOverGameObject(-1)) return true;
        return Input.TouchCount > 0 && IsPointerOverGameObject(Input.GetTouch(0).FingerId);
    }

    /// <summary>Whether the pointer with that id (-1 the mouse, else a finger id) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerEnter is not null && !p.PointerEnter.IsDestroyed;

    /// <summary>The state of a pointer, if it has been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p : null;

    private PointerEventData GetOrCreate(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var p);
        if (created) _pointers[id] = p = new PointerEventData(this) { PointerId = id };
        return p!;
    }

    /// <summary>
    /// Processes this frame's pointer input: each press and release of the left button in the
    /// order it happened and at the position where it happened (two clicks between two frames
    /// are two clicks), then the pointer where it is now (hover, drag and the wheel).
    /// </summary>
    public void Process()
    {
        foreach (var pointer in _pointers.Values) ForgetDestroyed(pointer);
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            ProcessPointer(t.FingerId, t.Position, t.Phase == TouchPhase.Began, t.Phase is TouchPhase.Ended or TouchPhase.Canceled, Vector2.Zero, touch: true);
            ProcessKeyboard();
            return;
        }
        var events = Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0) continue;
            if (e.Kind == InputEventKind.ButtonDown) ProcessPointer(-1, e.Position, pressed: true, released: false, Vector2.Zero, touch: false);
            else if (e.Kind == InputEventKind.ButtonUp) ProcessPointer(-1, e.Position, pressed: false, released: true, Vector2.Zero, touch: false);
        }
        ProcessPointer(-1, new Vector2(Input.MousePosition.X, Input.MousePosition.Y), false, false, Input.MouseScrollDelta, touch: false);
        ProcessKeyboard();
    }

    /// <summary>
    /// Drops what a pointer remembers of an earlier press (for a double click, the press's hit)
    /// once those objects are destroyed: kept, they would hold a whole destroyed scene, and with it
    /// the code that built it, until the next press.
    /// </summary>
    private static void ForgetDestroyed(PointerEventData data)
    {
        if (data.LastPress is { IsDestroyed: true }) data.LastPress = null;
        var hit = data.PointerPressRaycast;
        if (hit.GameObject is { IsDestroyed: true } || hit.Module is EngineObject { IsDestroyed: true }) data.PointerPressRaycast = default;
    }

    private void ProcessPointer(int id, Vector2 pos, bool pressed, bool released, Vector2 scroll, bool touch)
    {
        var data = GetOrCreate(id, out bool created);
        LastPointer = data;
        data.Reset();
        data.Delta = created || pressed && touch ? Vector2.Zero : pos - data.Position;
        data.Position = pos;
        data.ScrollDelta = scroll;
        data.Button = PointerEventData.InputButton.Left;

        RaycastAll(data, _results);
        data.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        var current = data.PointerCurrentRaycast.GameObject;

        if (pressed) Press(data, current, touch);
        if (released) Release(data, current);

        if (touch && released) HandleExitAndEnter(data, null);
        else HandleExitAndEnter(data, current);

        if (!released) Drag(data);

        if (data.ScrollDelta != Vector2.Zero && current is not null)
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.ScrollHandler);
    }

    private void Press(PointerEventData data, GameObject? current, bool touch)
    {
        var lastPressAt = data.PressPosition;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        if (touch) HandleExitAndEnter(data, current);

        var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                         ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float now = Time.UnscaledTime;
        // A double click is a second press soon after the first and close to where it was.
        bool near = (data.Position - lastPressAt).LengthSquared() <= (float)PixelDragThreshold * PixelDragThreshold;
        if (newPressed is not null && ReferenceEquals(newPressed, data.LastPress) && now - data.ClickTime < MultiClickTime && near) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = newPressed;
        data.RawPointerPress = current;
        SelectOnPress(current);
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private static void Release(PointerEventData data, GameObject? current)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.LastPress = data.PointerPress;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // A drag that started on a child steals the press: no click will follow.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    private static void HandleExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            for (int i = 0; i < data.Hovered.Count; i++)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter)) return;

        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }

    private static void ReleaseAll(PointerEventData p)
    {
        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.PointerPress = null; p.PointerDrag = null; p.Dragging = false; p.EligibleForClick = false;
        HandleExitAndEnter(p, null);
    }
}
