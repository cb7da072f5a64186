using Engine.Tweening;
using Engine.UI;
using Shell.UI.Widgets;
using Shell.Events;

namespace Shell.Guide;

/// <summary>The join panel: attacker and defender counters, and a countdown.</summary>
public sealed class _SBG_joinPanel : Behaviour
{
    public const int StartArmy = 52300;

    public Text? _txtTime;
    public _TextCountNumber? _txtArmy;
    public _TextCountNumber? _txtArmy_Enemy;
    public Image? _btnAttack;
    public Color[] _colors = { Color.White, Color.Red };
    public int countTime;

    public void Show()
    {
        GameObject.SetActive(true);
        _txtArmy?.Reset(StartArmy);
        _txtArmy_Enemy?.Reset(StartArmy);
        countTime = (int)TimeManager.ServerTimestamp + 900;
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (_txtTime is not null) _txtTime.Value = SpaceBattleTools.getLastTime(countTime);
    }

    public void AddArmy(int n)
    {
        _txtArmy?.AddNum(n);
        if (_btnAttack is null) return;
        _btnAttack.DOKill();
        Tweens.Sequence().Append(_btnAttack.DOColor(_colors[1], 0.25f)).Append(_btnAttack.DOColor(_colors[0], 0.5f));
    }

    public void AddArmy_enemy(int n) => _txtArmy_Enemy?.AddNum(n);
}
