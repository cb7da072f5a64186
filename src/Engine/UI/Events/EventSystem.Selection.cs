using System.Numerics;

namespace Engine.UI;

// The selected object and keyboard navigation: Tab and Shift+Tab move the selection among the
// interactable selectables (top to bottom, then left to right); Enter and Space submit, Escape
// cancels, the arrows move, each sent to the selected object. An open ModalScope keeps all of
// it inside its window and takes Return and Escape for its default and cancel actions.
public partial class EventSystem
{
    private GameObject? _selected;
    private bool _selecting;

    /// <summary>The selected object (null when none, or when it was destroyed or deactivated).</summary>
    public GameObject? CurrentSelectedGameObject
    {
        get
        {
            if (_selected is not null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy)) _selected = null;
            return _selected;
        }
    }

    /// <summary>
    /// Whether the selection being announced should be shown: true for Tab and for code, false
    /// for a press (a tapped button takes the keyboard but does not stay lit).
    /// </summary>
    public bool ShowingSelection { get; private set; }

    /// <summary>Makes an object the selected one: the old one is told it was deselected, the new one that it was selected (and shows it).</summary>
    public void SetSelectedGameObject(GameObject? selected) => SetSelected(selected, show: true);

    private void SetSelected(GameObject? selected, bool show)
    {
        if (_selecting) return; // a handler selecting again while being told
        var old = CurrentSelectedGameObject;
        if (ReferenceEquals(old, selected)) return;
        _selecting = true;
        ShowingSelection = show;
        try
        {
            if (old is not null) Send<IDeselectHandler>(old, h => h.OnDeselect());
            _selected = selected;
            if (selected is not null) Send<ISelectHandler>(selected, h => h.OnSelect());
        }
        finally { _selecting = false; ShowingSelection = false; }
    }

    /// <summary>A press selects the selectable it hit (a press on nothing selectable clears the selection).</summary>
    private void SelectOnPress(GameObject? hit)
    {
        var target = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (target?.GetComponent<Selectable>() is { } s && !s.IsInteractable()) target = null;
        SetSelected(target, show: false);
    }

    private void ProcessKeyboard()
    {
        var events = Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsKeyPress) continue;
            var scope = ModalScope.Top;
            var selected = CurrentSelectedGameObject;
            if (scope is not null && selected is not null && !scope.Contains(selected))
            {
                // A window opened over the selected widget: the page behind no longer has the keyboard.
                SetSelected(null, show: false);
                selected = null;
            }
            if (e.Key == KeyCode.Tab)
            {
                SetSelected(Neighbour(selected, e.Shift ? -1 : 1, scope), show: true);
                continue;
            }
            bool down = e.Kind == InputEventKind.KeyDown;
            if (selected is not null && OwnsKeyboard(selected))
            {
                // A one-line field ends its edit on Return itself; the window's default action follows.
                if (down && e.Key == KeyCode.Return && scope is not null && selected.GetComponent<InputField>() is { MultiLine: false }) Run(scope.Submit);
                else if (down && e.Key == KeyCode.Escape && scope is not null) Run(scope.Cancel);
                continue;
            }
            switch (e.Key)
            {
                case KeyCode.Return when down && scope is not null && !Has<ISubmitHandler>(selected): Run(scope.Submit); break;
                case KeyCode.Escape when down && scope is not null && !Has<ICancelHandler>(selected): Run(scope.Cancel); break;
                case KeyCode.Return or KeyCode.Space when down && selected is not null: Send<ISubmitHandler>(selected, h => h.OnSubmit()); break;
                case KeyCode.Escape when down && selected is not null: Send<ICancelHandler>(selected, h => h.OnCancel()); break;
                case KeyCode.LeftArrow when selected is not null: Move(selected, MoveDirection.Left); break;
                case KeyCode.RightArrow when selected is not null: Move(selected, MoveDirection.Right); break;
                case KeyCode.UpArrow when selected is not null: Move(selected, MoveDirection.Up); break;
                case KeyCode.DownArrow when selected is not null: Move(selected, MoveDirection.Down); break;
            }
        }
    }

    private static bool Has<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    private static void Run(Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    private static bool OwnsKeyboard(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IKeyboardOwner { OwnsKeyboard: true } && comps[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    private static void Move(GameObject selected, MoveDirection direction) => Send<IMoveHandler>(selected, h => h.OnMove(direction));

    /// <summary>The next (or previous) interactable selectable in reading order (inside the open window, when one has the keyboard), wrapping around; the first one when nothing is selected.</summary>
    private static GameObject? Neighbour(GameObject? from, int step, ModalScope? scope)
    {
        var all = Selectable.AllActive.Where(s => s.IsInteractable() && s.Navigable && (scope is null || scope.Contains(s.GameObject))).ToList();
        if (all.Count == 0) return null;
        all.Sort(ReadingOrder);
        int at = from is null ? -1 : all.FindIndex(s => ReferenceEquals(s.GameObject, from));
        int next = at < 0 ? (step > 0 ? 0 : all.Count - 1) : ((at + step) % all.Count + all.Count) % all.Count;
        return all[next].GameObject;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = TopLeft(a); var pb = TopLeft(b);
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pb.Y.CompareTo(pa.Y); // higher on screen first
        return pa.X.CompareTo(pb.X);
    }

    private static Vector2 TopLeft(Selectable s)
    {
        if (s.Transform is not RectTransform rt) { var p = s.Transform.Position; return new Vector2(p.X, p.Y); }
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2(corners[1].X, corners[1].Y);
    }

    private static void Send<T>(GameObject target, Action<T> act) where T : class, IEventSystemHandler
    {
        if (target.IsDestroyed) return;
        var comps = target.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is not T handler || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { act(handler); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}
