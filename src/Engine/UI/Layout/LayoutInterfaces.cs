namespace Engine.UI;

/// <summary>
/// A component that tells layout how big its element wants to be. Values below zero mean
/// "no opinion"; of several elements on one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>A component that sets sizes or positions of rectangles (its own or its children's).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that drives its children; the topmost group above an element is where its rebuild starts.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that drives its own rectangle (such as a content size fitter).</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Lets an element opt out of the layout of its parent group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
