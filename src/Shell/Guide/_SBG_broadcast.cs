/*
 * Slides one line of text, filled with a player name, from right to left in five seconds; the
 * guide starts it when the planet is captured.
 */
using Engine.Tweening;
using Engine.UI;
using Shell.Localisation;

namespace Shell.Guide;

/// <summary>The scrolling banner of the battle guide.</summary>
public sealed class _SBG_broadcast : Behaviour
{
    public const string CaptureText = "[战役通知]敌方<Color=#ffcc00ff>土星</Color>由我方{0}率众成功占领。";

    public Text? _text;

    public void DoStart(string uname)
    {
        if (_text is null) return;
        var rt = (RectTransform)_text.Transform;
        rt.AnchoredPosition = new Vector2(-292, 0);
        // A slide still running would fight the new start position.
        rt.DOKill();
        _text.Value = Lang.Get(CaptureText, uname);
        rt.LocalPosition = new Vector3(300, 0, 0);
        rt.DOLocalMoveX(-800, 5f, snapping: true);
    }
}
