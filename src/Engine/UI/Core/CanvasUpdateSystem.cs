using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The per-frame canvas step (after LateUpdate): applies scalers and screen size to root
/// canvases, runs pending layout, rebuilds dirty meshes and records every canvas's graphics in
/// drawing order with their inherited alpha, ray cast blocking and clip rectangle.
/// </summary>
internal static class CanvasUpdateSystem
{
    /// <summary>The running host's canvases and drawing lists: each host starts with none.</summary>
    private sealed class HostStatics
    {
        internal readonly List<Canvas> Enabled = new();
        internal readonly List<Canvas> SortedCanvases = new();
        internal bool MembershipChanged;
        internal PlayerLoop? RegisteredWith;
        internal int Discovery;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Canvases that are sorted on their own, ordered by sorting order, last frame's result.</summary>
    internal static List<Canvas> SortedCanvases => S.SortedCanvases;
    private static readonly Vector3[] Corners = new Vector3[4];
    private static readonly Action StepAction = UpdateNow;
    private static readonly Comparison<Canvas> BySortingOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.DiscoveryIndex.CompareTo(b.DiscoveryIndex);
    };

    /// <summary>Set when graphics or canvases appeared, went away or moved in the hierarchy since the last update.</summary>
    internal static bool MembershipChanged
    {
        get => S.MembershipChanged;
        set => S.MembershipChanged = value;
    }

    /// <summary>Runs the update now if the drawing lists are out of date (before ray casting pointers).</summary>
    internal static void UpdateIfMembershipChanged()
    {
        if (S.MembershipChanged) UpdateNow();
    }

    /// <summary>The step is added to the loop of the running engine the first time a canvas is enabled.</summary>
    internal static void EnsureRegistered()
    {
        var loop = PlayerLoop.Current;
        var s = S;
        if (ReferenceEquals(loop, s.RegisteredWith)) return;
        s.RegisteredWith = loop;
        loop.AddPostLateUpdate(StepAction);
        CanvasRenderer.RegisterWithFrameRenderer();
    }

    internal static void Register(Canvas c)
    {
        EnsureRegistered();
        var s = S;
        if (!s.Enabled.Contains(c)) s.Enabled.Add(c);
        s.MembershipChanged = true;
    }

    internal static void Unregister(Canvas c)
    {
        var s = S;
        s.Enabled.Remove(c);
        s.SortedCanvases.Remove(c);
        s.MembershipChanged = true;
    }

    internal static void InvalidateCanvasParents()
    {
        var enabled = S.Enabled;
        for (int i = 0; i < enabled.Count; i++) enabled[i].InvalidateParent();
    }

    internal static void UpdateNow()
    {
        var s = S;
        var enabled = s.Enabled;
        var sorted = s.SortedCanvases;
        s.MembershipChanged = false;
        // Sizes first: layout works in the sizes of this frame.
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsRootCanvas || c.IsDestroyed) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) scaler.Apply(c);
            c.FitToScreen();
        }

        LayoutRebuilder.RebuildPending();

        sorted.Clear();
        s.Discovery = 0;
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsRootCanvas || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            BeginCanvas(c, null);
            Walk(c.Transform, c, 1f, true, null, null);
        }
        sorted.Sort(BySortingOrder);

        // Depth is the position in hierarchy drawing order over all canvases (what ray casts compare).
        int depth = 0;
        for (int c = 0; c < sorted.Count; c++)
        {
            var list = sorted[c].DrawList;
            for (int i = 0; i < list.Count; i++) list[i].Depth = depth++;
            CanvasBatchOrder.Build(sorted[c]);
        }
    }

    private static void BeginCanvas(Canvas c, GraphicRaycaster? inherited)
    {
        var s = S;
        c.DrawList.Clear();
        c.DiscoveryIndex = s.Discovery++;
        var own = c.GetComponent<GraphicRaycaster>();
        c.Raycaster = own is not null && own.IsActiveAndEnabled ? own : inherited;
        s.SortedCanvases.Add(c);
    }

    private static void Walk(Transform t, Canvas canvas, float alpha, bool blocks, Rect? clip, RectMask2D? mask)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t is RectTransform rt) rt.Sync();

        var comps = go.Components;
        Graphic? graphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            switch (comp)
            {
                case Canvas nested when !ReferenceEquals(nested, canvas) && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    BeginCanvas(nested, canvas.Raycaster);
                    canvas = nested;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && t is RectTransform mrt:
                    var r = WorldRect(mrt);
                    clip = clip is { } prev ? Intersect(prev, r) : r;
                    m.ParentMask = mask;
                    mask = m;
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    graphic ??= gr;
                    break;
            }
        }

        if (graphic is not null) AddGraphic(graphic, canvas, alpha, blocks, clip, mask);

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) Walk(children[i], canvas, alpha, blocks, clip, mask);
    }

    // Graphics whose rebuild failed and was logged: one line per graphic, not one per frame.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, object> FailedRebuilds = new();

    private static void AddGraphic(Graphic g, Canvas canvas, float alpha, bool blocks, Rect? clip, RectMask2D? mask)
    {
        // One graphic that cannot rebuild is skipped; the rest of the canvas still draws.
        try
        {
            g.Rebuild();
        }
        catch (Exception e)
        {
            if (FailedRebuilds.TryAdd(g, FailedRebuilds)) EngineLog.LogException(new InvalidOperationException($"The graphic on {g.GameObject.Name} cannot be rebuilt and is not drawn.", e));
            return;
        }
        g.InheritedAlpha = alpha;
        g.InheritedBlocksRaycasts = blocks;
        bool maskable = g is not MaskableGraphic { Maskable: false };
        g.ClipRect = maskable ? clip : null;
        g.ClipMask = maskable ? mask : null;
        // Clip rectangles are screen pixels only for overlay canvases; others are clipped when drawn.
        // A transparent group still catches rays (invisible blockers); only clipping culls.
        g.Culled = g.ClipRect is { } c && canvas.IsScreenSpaceOverlay &&
                   (c.Width <= 0 || c.Height <= 0 || !c.Overlaps(WorldRect(g.RectTransform)));
        canvas.DrawList.Add(g);
    }

    /// <summary>The axis-aligned bounds of a rectangle in world space (screen pixels for overlay canvases).</summary>
    internal static Rect WorldRect(RectTransform rt)
    {
        rt.GetWorldCorners(Corners);
        float x0 = Corners[0].X, x1 = x0, y0 = Corners[0].Y, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, Corners[i].X); x1 = MathF.Max(x1, Corners[i].X);
            y0 = MathF.Min(y0, Corners[i].Y); y1 = MathF.Max(y1, Corners[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
