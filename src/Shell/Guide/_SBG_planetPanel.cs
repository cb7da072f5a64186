/*
 * Shows a production countdown and flashes a button. Start fixes the deadline and queues the whole
 * flash once; Update only rewrites the time text.
 */
using Engine.Tweening;
using Engine.UI;
using Shell.Localisation;
using Shell.Events;

namespace Shell.Guide;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The planet panel: a production countdown and a flashing attack button.</summary>
public sealed class _SBG_planetPanel : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>
    /// {0} is the time, {1} and {2} the colours of label and time; a translation has to keep these
    /// placeholders, as they are filled after the lookup.
    /// </summary>
    public const string ProducingText = "<color={1}>天体生产中</color> <color={2}>{0}</color>";

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _txtTime;
    public Image? _btnAttack;
    public Color[] _colors = { Color.White, Color.Red };
    public long countTime;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        countTime = TimeManager.ServerTimestamp + 4500;
        if (_btnAttack is null) return;
        var flash = Tweens.Sequence().Append(_btnAttack.DOColor(_colors[1], 0.35f));
        // Even i goes to _colors[0], odd i to _colors[1]; the last step, i = 7, therefore ends on
        // _colors[1], after 0.35 + 8 × 0.7 = 5.95 s.
        for (int i = 0; i < 8; i++) flash.Append(_btnAttack.DOColor(_colors[i % 2 == 0 ? 0 : 1], 0.7f));
    }

    protected override void Update()
    {
        if (_txtTime is not null)
            _txtTime.Value = Lang.Get(ProducingText, SpaceBattleTools.getLastTime_HMS(countTime), "#99FFFFFF", "#ffff66ff");
    }
}
