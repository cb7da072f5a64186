/*
 * Runs a one-line banner across the guide: DoStart fills the text with the player's name and
 * slides it from right to left.
 */
using Engine.Tweening;
using Engine.UI;
using Shell.Localisation;

namespace Shell.Guide;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The scrolling banner of the battle guide.</summary>
public sealed class _SBG_broadcast : Behaviour
#pragma warning restore IDE1006
{
    public const string CaptureText = "[战役通知]敌方<Color=#ffcc00ff>土星</Color>由我方{0}率众成功占领。";

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _text;
    #pragma warning restore IDE1006

    public void DoStart(string uname)
    {
        if (_text is null) return;
        // The old slide is killed before the new start position is set, so it cannot pull the text
        // away; the run then goes from x = 300 to -800, 1100 units in 5 s.
        var rt = (RectTransform)_text.Transform;
        rt.AnchoredPosition = new Vector2(-292, 0);
        rt.DOKill();
        _text.Value = Lang.Get(CaptureText, uname);
        rt.LocalPosition = new Vector3(300, 0, 0);
        rt.DOLocalMoveX(-800, 5f, snapping: true);
    }
}
