using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>Drives only its rectangle's height, to the layout minimum or preferred height; the width is never driven.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentHeightFitter : Behaviour, ILayoutSelfController, IRectTransformDimensionsChangeHandler
{
    #pragma warning disable IDE1006 // established names of this class's state
    [SerializeField] private ContentSizeFitter.FitMode m_VerticalFit = ContentSizeFitter.FitMode.Unconstrained;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // names the game module uses
    public ContentSizeFitter.FitMode verticalFit
    #pragma warning restore IDE1006
    {
        get => m_VerticalFit;
        set
        {
            if (m_VerticalFit == value) return;
            m_VerticalFit = value;
            SetDirty();
        }
    }

    private RectTransform Rect => (RectTransform)Transform;

    /// <summary>
    /// Required by the interface; empty because the width belongs to others.
    /// </summary>
    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical()
    {
        if (m_VerticalFit == ContentSizeFitter.FitMode.Unconstrained) return;
        // Any constrained mode other than MinSize takes the preferred height.
        float h = m_VerticalFit == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinHeight(Rect) : LayoutUtility.GetPreferredHeight(Rect);
        Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    /// <summary>
    /// A new width can change the height the content needs, for example when text wraps, so the
    /// height is measured again.
    /// </summary>
    public void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (GameObject is not null) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
