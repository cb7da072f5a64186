/*
 * Answers size queries by scanning one object's components on each call, so a result reflects
 * whatever those components report at that moment. The public getters all end in one private
 * lookup, with axis 0 for width and any other axis for height, and preferred sizes are then raised
 * to the minimum. LayoutGroup runs the ignore check while gathering children and keeps its padding
 * in a RectOffset.
 */
namespace Engine.UI;

/// <summary>Reads the combined layout sizes of an element from the layout elements on its object.</summary>
public static class LayoutUtility
{
    private enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, Property.Min, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 1, Property.Min, 0f);
    /// <summary>Preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, 0, Property.Preferred, 0f));
    /// <summary>
    /// With a minimum of 40 and a preferred height of 30 this gives 40.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, 1, Property.Preferred, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 0, Property.Flexible, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 1, Property.Flexible, 0f);

    /// <summary>Whether a layout group should leave the element alone.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        // An ignorer counts only as an active, enabled Behaviour, so disabling it puts the element
        // back under its group.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static float Get(RectTransform rect, int axis, Property prop, float fallback)
    {
        float value = fallback;
        // Starting at the lowest int lets an element with a negative priority still replace the
        // fallback.
        int best = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            float v = (axis, prop) switch
            {
                (0, Property.Min) => e.MinWidth,
                (0, Property.Preferred) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, Property.Min) => e.MinHeight,
                (_, Property.Preferred) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before priority is compared, so a high-priority element without an opinion
            // cannot hide a lower one.
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            // Equal priorities keep the larger value: 80 and 120 at priority 0 give 120, but 50 at
            // priority 1 beats both.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        return value;
    }
}

/// <summary>Padding of a layout group in UI units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// Writing a field queues no rebuild; assigning LayoutGroup.Padding does.
    /// </summary>
    public int Left, Right, Top, Bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
