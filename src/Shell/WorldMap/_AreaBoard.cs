using Engine.Tweening;
using Engine.UI;

namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The banner that fades an area's name in and out when the view enters an area.</summary>
public class _AreaBoard : Behaviour
#pragma warning restore IDE1006
{
    public const float FadeInSeconds = 1.2f;
    public const float FadeOutSeconds = 0.8f;

    private Image? _img;
    private Text? _txt;

    protected override void Awake()
    {
        _img = GetComponentInChildren<Image>();
        _txt = GetComponentInChildren<Text>();
        Reset();
    }

    /// <summary>Stops any running fades and hides the image and the label.</summary>
    public void Reset()
    {
        if (_img != null)
        {
            _img.DOKill();
            _img.Enabled = false;
        }
        if (_txt != null)
        {
            _txt.DOKill();
            _txt.Enabled = false;
        }
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>Shows <paramref name="AreaName"/>: both fade in, then out; a new call restarts the cycle.</summary>
    public void ShowArea(string AreaName)
    #pragma warning restore IDE1006
    {
        Reset();
        if (_txt != null) _txt.Value = AreaName;
        if (_img != null) FadeInThenOut(_img, Reset);
        if (_txt != null) FadeInThenOut(_txt, null);
    }

    private static void FadeInThenOut(Graphic g, Action? whenHidden)
    {
        var c = g.Color;
        g.Color = new Color(c.R, c.G, c.B, 0f);
        g.Enabled = true;
        g.DOFade(1f, FadeInSeconds).OnComplete(() => g.DOFade(0f, FadeOutSeconds).OnComplete(whenHidden));
    }
}
