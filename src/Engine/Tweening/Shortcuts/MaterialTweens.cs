/*
 * Builds tweens over material properties by two routes. Main colour and main offset go through
 * Tweens.On, with the material handed to static accessors as an object. Properties chosen by name
 * go through Tweens.To or Tweens.ToAlpha, with lambdas that capture the material and the name,
 * followed by SetTarget so the tween is still tied to its material.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of material properties. The material is the tween's target.</summary>
public static class MaterialTweens
{
    private const string MainColor = "_Color";
    private const string MainTexture = "_MainTex";

    /// <summary>
    /// Casts the target back for the static accessors, which capture nothing; a target of another
    /// type throws InvalidCastException.
    /// </summary>
    private static Material M(object o) => (Material)o;

    /// <summary>Main colour ("_Color").</summary>
    public static Tweener<Color> DOColor(this Material m, Color endValue, float duration) =>
        Tweens.On(ColorOps.Instance, m, static o => M(o).Color, static (o, v) => M(o).Color = v, endValue, duration);

    /// <summary>
    /// Tweens.To receives only a getter and a setter, so SetTarget(m) is what links the tween to
    /// the material.
    /// </summary>
    public static Tweener<Color> DOColor(this Material m, Color endValue, string property, float duration) =>
        Tweens.To(() => m.GetColor(property, Color.White), v => m.SetColor(property, v), endValue, duration).SetTarget(m);

    /// <summary>Alpha of the main colour ("_Color").</summary>
    public static Tweener<Color> DOFade(this Material m, float endAlpha, float duration) =>
        Tweens.On(AlphaOps.Instance, m, static o => M(o).Color, static (o, v) => M(o).Color = v, new Color(0, 0, 0, endAlpha), duration);

    /// <summary>Alpha of a named colour property.</summary>
    public static Tweener<Color> DOFade(this Material m, float endAlpha, string property, float duration) =>
        Tweens.ToAlpha(() => m.GetColor(property, Color.White), v => m.SetColor(property, v), endAlpha, duration).SetTarget(m);

    /// <summary>
    /// The name is captured as given and looked up again on each read and write.
    /// </summary>
    public static Tweener<float> DOFloat(this Material m, float endValue, string property, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), endValue, duration).SetTarget(m);

    /// <summary>
    /// Writes the whole vector, so two such tweens on one property overwrite each other's
    /// components.
    /// </summary>
    public static Tweener<Vector4> DOVector(this Material m, Vector4 endValue, string property, float duration) =>
        Tweens.To(() => m.GetVector(property), v => m.SetVector(property, v), endValue, duration).SetTarget(m);

    /// <summary>Texture offset of the main texture ("_MainTex").</summary>
    public static Tweener<Vector2> DOOffset(this Material m, Vector2 endValue, float duration) =>
        Tweens.On(Vector2Ops.Instance, m, static o => M(o).MainTextureOffset, static (o, v) => M(o).MainTextureOffset = v, endValue, duration);

    /// <summary>
    /// Captures the name, unlike the overload above, which uses the MainTextureOffset property.
    /// </summary>
    public static Tweener<Vector2> DOOffset(this Material m, Vector2 endValue, string property, float duration) =>
        Tweens.To(() => m.GetTextureOffset(property), v => m.SetTextureOffset(property, v), endValue, duration).SetTarget(m);

    /// <summary>
    /// Changes the texture scale only; the offset is left to DOOffset.
    /// </summary>
    public static Tweener<Vector2> DOTiling(this Material m, Vector2 endValue, string property, float duration) =>
        Tweens.To(() => m.GetTextureScale(property), v => m.SetTextureScale(property, v), endValue, duration).SetTarget(m);
}
