/*
 * Sends pointer events either to the label's links or up to its parents. With rich text on and at
 * least one parsed link, a click is tested against the link boxes while press and release stop
 * here; otherwise all three go to the parent hierarchy.
 */
using System.Numerics;
using Engine.UI;

namespace Shell.UI;

public partial class ZxText
{
    /// <summary>The first link whose boxes hold the local point (left and bottom edges inclusive), or null.</summary>
    public HrefInfo? HitTest(Vector2 local)
    {
        // A box with X from 10 to 30 holds 10 but not 30, so of two boxes that share an edge just
        // one claims the point.
        foreach (var href in m_Hrefs)
            foreach (var box in href.boxes)
                if (box.XMin <= local.X && local.X < box.XMax && box.YMin <= local.Y && local.Y < box.YMax)
                    return href;
        return null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!UseZxRichText || m_Hrefs.Count == 0)
        {
            PassToParents(eventData, ExecuteEvents.PointerClickHandler);
            return;
        }
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, Canvas?.EventCamera, out var local);
        m_PointerClickEvent?.Invoke(local);
        // A click that hits no link is not passed on.
        if (HitTest(local) is { } hit) _hrefAction?.Invoke(this, hit.url);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!UseZxRichText || m_Hrefs.Count == 0) PassToParents(eventData, ExecuteEvents.PointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!UseZxRichText || m_Hrefs.Count == 0) PassToParents(eventData, ExecuteEvents.PointerUpHandler);
    }

    private void PassToParents<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var parent = Transform.Parent;
        // Starts at the parent because starting at this label would call the same handler again
        // without end.
        if (parent is not null) ExecuteEvents.ExecuteHierarchy(parent.GameObject, eventData, function);
    }
}
