namespace Engine.UI;

/// <summary>
/// Collects rectangles whose layout must be computed again and rebuilds them in the canvas
/// step: first every element's horizontal sizes (children before parents), then controllers set
/// widths (parents before children); then the same for heights, which may depend on widths.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<RectTransform> Pending = new();
        internal List<RectTransform> Work = new();
        internal bool _rebuilding;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Queues the layout that the rectangle is part of for the next canvas step.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        var root = FindLayoutRoot(rect);
        if (root is null) return;
        for (int i = 0; i < S.Pending.Count; i++)
        {
            var p = S.Pending[i];
            if (ReferenceEquals(p, root) || root.IsChildOf(p)) return;
        }
        // A new root above already queued ones replaces them.
        for (int i = S.Pending.Count - 1; i >= 0; i--)
            if (S.Pending[i].IsChildOf(root)) S.Pending.RemoveAt(i);
        S.Pending.Add(root);
        CanvasUpdateSystem.EnsureRegistered();
    }

    /// <summary>Computes the layout of the rectangle's tree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var root = FindLayoutRoot(rect) ?? rect;
        Rebuild(root);
    }

    public static bool IsPending(RectTransform rect) => S.Pending.Contains(rect);

    /// <summary>The highest rectangle above (or at) rect whose layout controls it; null when nothing lays it out.</summary>
    private static RectTransform? FindLayoutRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            if (!HasComponent<ILayoutGroup>(p)) break;
            root = p;
        }
        return root;
    }

    private static bool HasController(RectTransform rt) => HasComponent<ILayoutController>(rt);

    private static bool HasComponent<T>(RectTransform rt) where T : class
    {
        var comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    internal static void RebuildPending()
    {
        if (S._rebuilding) return;
        LayoutGroup.PollAll();
        if (S.Pending.Count == 0) return;
        S._rebuilding = true;
        try
        {
            S.Work.AddRange(S.Pending);
            S.Pending.Clear();
            for (int i = 0; i < S.Work.Count; i++)
                if (!S.Work[i].IsDestroyed && S.Work[i].GameObject.ActiveInHierarchy) Rebuild(S.Work[i]);
        }
        finally
        {
            S.Work.Clear();
            S._rebuilding = false;
        }
    }

    private static void Rebuild(RectTransform root)
    {
        CalculateInputs(root, horizontal: true);
        Control(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < t.ChildCount; i++) CalculateInputs(t.GetChild(i), horizontal);
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var comps = t.GameObject.Components;
        // Self controllers first (they size the rectangle), then groups (they place the children).
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        for (int i = 0; i < t.ChildCount; i++) Control(t.GetChild(i), horizontal);
    }
}
