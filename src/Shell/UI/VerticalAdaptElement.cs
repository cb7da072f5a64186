using Engine.UI;

namespace Shell.UI;

/// <summary>A UI element whose height stretches between two values with the screen's tallness, again after each screen change.</summary>
public sealed class VerticalAdaptElement : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float m_MinHeight;
    public float m_MaxHeight;
    #pragma warning restore IDE1006
    #pragma warning disable IDE1006 // established names of this class's state
    private RectTransform? m_Rect;
    #pragma warning restore IDE1006
    private int _lastScreenAdaptVer;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal float _ratio = -1f;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>0 at the widest design aspect, 1 at the tallest; computed again after each screen change.</summary>
    public static float ratio
    #pragma warning restore IDE1006
    {
        get
        {
            if (S._ratio >= 0f) return S._ratio;
            S._ratio = ScreenAdapt.Resolution == AdaptResolution.Default
                ? 0f
                : (1f / ScreenAdapt.DesignAspect - 1.7723619f) / 0.23030484f;
            return S._ratio;
        }
    }

    /// <summary>The screen changed shape: the ratio is measured again on next use.</summary>
    internal static void ForgetRatio() => S._ratio = -1f;

    private RectTransform? Rect => m_Rect ??= Transform as RectTransform;

    protected override void Update()
    {
        if (ScreenAdaptManager.PollChange(ref _lastScreenAdaptVer)) SetDirty();
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnTransformParentChanged() => SetDirty();
    protected override void OnBeforeTransformParentChanged() => SetDirty();

    public void SetDirty()
    {
        if (!IsActiveAndEnabled || Rect is null) return;
        // Truncated toward zero, in single precision: at the design limits the product rounds to
        // the whole heights (ratio 0.99999983 at the tallest aspect still gives the maximum).
        float height = (int)(m_MinHeight + ratio * (m_MaxHeight - m_MinHeight));
        Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
