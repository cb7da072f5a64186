using Engine.UI;

namespace Shell.UI;

/// <summary>Fits a dialog to its text: the text area takes the text's height and the panel grows (never shrinks) to show it, up to a cap.</summary>
internal static class DialogText
{
    /// <summary>Extra height of the text's well around the text.</summary>
    public const float WellPadding = 40f;

    public static void Resize(Text? label, RectTransform? textRect, RectTransform? content, RectTransform? bgRect, RectTransform? textBgRect, float maxTextHeight)
    {
        if (label is null) return;
        float h = label.PreferredHeight;
        textRect?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        content?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        float wellHeight = textBgRect?.Rect.Height ?? 0f;
        float g = MathF.Min(h, maxTextHeight) - wellHeight + WellPadding;
        if (g <= 0f) return;
        Grow(bgRect, g);
        Grow(textBgRect, g);
    }

    public static void Grow(RectTransform? rt, float by)
    {
        if (rt is null) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.Rect.Height + by);
    }
}
