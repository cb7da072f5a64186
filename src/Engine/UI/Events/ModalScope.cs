namespace Engine.UI;

/// <summary>
/// Marks a window that keeps the keyboard while it is open: Tab and Shift+Tab cycle only among its
/// own selectables, Return runs <see cref="Submit"/> unless the selected widget takes it itself
/// (a button presses), Escape runs <see cref="Cancel"/>. When several are open, the one on the
/// highest canvas (the last opened among equals) has the keyboard.
/// </summary>
public sealed class ModalScope : Behaviour
{
    private static readonly List<ModalScope> Open = new();
    private static int _opened;
    static ModalScope() => EngineRuntime.OnReset(() => { Open.Clear(); _opened = 0; });

    private int _openedAt;

    /// <summary>What Return does when no widget of the window takes it (the default button).</summary>
    public Action? Submit;

    /// <summary>What Escape does (the window's cancel or close).</summary>
    public Action? Cancel;

    protected override void OnEnable()
    {
        _openedAt = ++_opened;
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    /// <summary>The open window that has the keyboard, or null when none is open.</summary>
    public static ModalScope? Top
    {
        get
        {
            ModalScope? top = null;
            int topOrder = 0;
            foreach (var scope in Open)
            {
                if (scope.IsDestroyed || !scope.IsActiveAndEnabled) continue;
                int order = scope.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
                if (top is null || order > topOrder || (order == topOrder && scope._openedAt > top._openedAt))
                {
                    top = scope;
                    topOrder = order;
                }
            }
            return top;
        }
    }

    /// <summary>Whether an object lies inside this window.</summary>
    public bool Contains(GameObject go) => go.Transform == Transform || go.Transform.IsChildOf(Transform);
}
