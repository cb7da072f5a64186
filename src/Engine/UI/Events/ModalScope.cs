namespace Engine.UI;

/// <summary>
/// Marks a window that keeps the keyboard while it is open: Tab and Shift+Tab cycle only among its
/// own selectables, Return runs <see cref="Submit"/> unless the selected widget takes it itself
/// (a button presses), Escape runs <see cref="Cancel"/>. When several are open, the one on the
/// highest canvas (the last opened among equals) has the keyboard.
/// </summary>
public sealed class ModalScope : Behaviour
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<ModalScope> Open = new();
        internal int _opened;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    private int _openedAt;

    /// <summary>What Return does when no widget of the window takes it (the default button).</summary>
    public Action? Submit;

    /// <summary>What Escape does (the window's cancel or close).</summary>
    public Action? Cancel;

    protected override void OnEnable()
    {
        _openedAt = ++S._opened;
        S.Open.Add(this);
    }

    protected override void OnDisable() => S.Open.Remove(this);

    /// <summary>The open window that has the keyboard, or null when none is open.</summary>
    public static ModalScope? Top
    {
        get
        {
            ModalScope? top = null;
            int topOrder = 0;
            foreach (var scope in S.Open)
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
