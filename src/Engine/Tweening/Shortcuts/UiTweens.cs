using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI elements: rectangle placement, graphic colour and group alpha. The component is the target.</summary>
public static class UiTweens
{
    private static RectTransform R(object o) => (RectTransform)o;
    private static Graphic G(object o) => (Graphic)o;

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.On(Vector2Ops.Instance, t, static o => R(o).AnchoredPosition, static (o, v) => R(o).AnchoredPosition = v, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => R(o).AnchoredPosition.X, static (o, v) => { var p = R(o).AnchoredPosition; p.X = v; R(o).AnchoredPosition = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        Tweens.On(FloatOps.Instance, t, static o => R(o).AnchoredPosition.Y, static (o, v) => { var p = R(o).AnchoredPosition; p.Y = v; R(o).AnchoredPosition = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<Vector3> DOAnchorPos3D(this RectTransform t, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.On(Vector3Ops.Instance, t, static o => R(o).AnchoredPosition3D, static (o, v) => R(o).AnchoredPosition3D = v, endValue, duration).SetSnapping(snapping);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.On(Vector2Ops.Instance, t, static o => R(o).SizeDelta, static (o, v) => R(o).SizeDelta = v, endValue, duration).SetSnapping(snapping);

    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        Tweens.On(ColorOps.Instance, g, static o => G(o).Color, static (o, v) => G(o).Color = v, endValue, duration);

    /// <summary>Alpha of the graphic's colour; the other channels are left as they are.</summary>
    public static Tweener<Color> DOFade(this Graphic g, float endAlpha, float duration) =>
        Tweens.On(AlphaOps.Instance, g, static o => G(o).Color, static (o, v) => G(o).Color = v, new Color(0, 0, 0, endAlpha), duration);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.On(FloatOps.Instance, group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, endAlpha, duration);
}

/// <summary>Typewriter tween of a text label.</summary>
public static class TextTweens
{
    /// <summary>
    /// Types endValue into the label over the duration, one visible character at a time. With
    /// richText (and the label's rich-text support on) tags are never cut and open tags are
    /// closed, so every step is valid rich text.
    /// </summary>
    public static Tweener<string> DOText(this Engine.UI.Text label, string endValue, float duration, bool richText = true) =>
        Tweens.On(new TypewriterOps(richText && label.SupportRichText), label, static o => ((Engine.UI.Text)o).Value, static (o, v) => ((Engine.UI.Text)o).Value = v, endValue ?? "", duration);
}
