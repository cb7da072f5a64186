/*
 * Runs material tweens on a headless host and reads the animated properties back from the
 * material. Time moves only through host.Run, and linear easing turns the elapsed share of the
 * duration directly into the expected value.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class MaterialTweensTests
{
    private const float Dt = 0.125f;

    [Fact]
    public void Colour_fade_float_and_offset_properties()
    {
        using var host = HeadlessHost.CreateTemp();
        var m = new Material(Shader.Find("Unlit/Transparent"));
        m.Color = new Color(1, 0, 0, 1);
        m.SetColor("_TintColor", new Color(0, 0, 1, 1));
        m.DOFade(0f, 1f).SetEase(Ease.Linear);
        m.DOFade(0.5f, "_TintColor", 1f).SetEase(Ease.Linear);
        m.DOFloat(4f, "_Glow", 1f).SetEase(Ease.Linear);
        m.DOOffset(new Vector2(1, 2), 1f).SetEase(Ease.Linear);
        m.DOOffset(new Vector2(-1, 0), "_Mask", 1f).SetEase(Ease.Linear);
        // Half of each 1 s tween has passed. Main alpha goes from 1 to 0.5 and _TintColor alpha
        // from 1 to 0.75, with RGB untouched. _Glow was not set before, and 2 of 4 shows it
        // started from 0.
        host.Run(4, Dt);
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Equal(new Color(0, 0, 1, 0.75f), m.GetColor("_TintColor"));
        Assert.Equal(2f, m.GetFloat("_Glow"), 4);
        Assert.Equal(new Vector2(0.5f, 1f), m.MainTextureOffset);
        Assert.Equal(new Vector2(-0.5f, 0f), m.GetTextureOffset("_Mask"));
    }

    [Fact]
    public void Colour_tween_and_kill_by_material()
    {
        using var host = HeadlessHost.CreateTemp();
        var m = new Material(Shader.Find("Unlit/Color")) { Color = Color.Black };
        m.DOColor(Color.White, 1f).SetEase(Ease.Linear);
        m.DOColor(new Color(0, 1, 0, 1), "_Rim", 1f);
        host.Run(4, Dt);
        Assert.Equal(0.5f, m.Color.G, 4);
        // The count covers both the main colour and the _Rim tween. The second run shows that
        // nothing writes the colour any more.
        Assert.Equal(2, m.DOKill());
        host.Run(4, Dt);
        Assert.Equal(0.5f, m.Color.G, 4);
    }
}
