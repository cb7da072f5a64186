using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of components that place their children. A group notices by itself (each canvas step)
/// when its children, their active state or its own size changed, and then rebuilds its layout.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<LayoutGroup> Active = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The children this group places (active, not ignoring layout), gathered before each layout.</summary>
    protected readonly List<RectTransform> RectChildren = new();
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];
    private int _signature;

    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; SetDirty(); }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt || rt.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
            if (LayoutUtility.IsIgnored(rt)) continue;
            RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    /// <summary>Fraction of surplus space placed before the content along an axis (0, 0.5 or 1).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Offset of content needing requiredSpace (padding excluded) from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis, measured from the left (x) or top (y) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.Size.X : child.Size.Y);

    protected void SetDirty()
    {
        if (GameObject is not null) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        S.Active.Add(this);
        _signature = 0;
        SetDirty();
    }

    protected override void OnDisable()
    {
        S.Active.Remove(this);
        SetDirty();
    }

    /// <summary>Queues a rebuild for every group whose children or size changed since its last check.</summary>
    internal static void PollAll()
    {
        for (int i = 0; i < S.Active.Count; i++)
        {
            var g = S.Active[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            int s = g.ComputeSignature();
            if (s == g._signature) continue;
            g._signature = s;
            g.SetDirty();
        }
    }

    private int ComputeSignature()
    {
        var size = RectTransform.Size;
        var h = new HashCode();
        h.Add(size.X);
        h.Add(size.Y);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            h.Add(c.InstanceId);
            h.Add(c.GameObject.ActiveSelf);
            // children the group does not size still move when their own size changes
            if (c is RectTransform crt) h.Add(crt.Size);
        }
        return h.ToHashCode() | 1;
    }
}
