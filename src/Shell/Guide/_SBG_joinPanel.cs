/*
 * Drives a panel with two army counters and a countdown. Show starts a fresh round, Update
 * rewrites the remaining time on each call, and AddArmy and AddArmy_enemy raise one side's counter
 * each.
 */
using Engine.Tweening;
using Engine.UI;
using Shell.UI.Widgets;
using Shell.Events;

namespace Shell.Guide;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The join panel: attacker and defender counters, and a countdown.</summary>
public sealed class _SBG_joinPanel : Behaviour
#pragma warning restore IDE1006
{
    public const int StartArmy = 52300;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _txtTime;
    public _TextCountNumber? _txtArmy;
    public _TextCountNumber? _txtArmy_Enemy;
    public Image? _btnAttack;
    public Color[] _colors = { Color.White, Color.Red };
    public int countTime;
    #pragma warning restore IDE1006

    public void Show()
    {
        GameObject.SetActive(true);
        _txtArmy?.Reset(StartArmy);
        _txtArmy_Enemy?.Reset(StartArmy);
        // The deadline is fixed here as a server timestamp 900 ahead, so Update needs no running
        // counter of its own and only formats what is left.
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
        // Goes to _colors[1] over 0.25 s and back to _colors[0] over 0.5 s, so _colors needs two
        // entries once a button is set.
        Tweens.Sequence().Append(_btnAttack.DOColor(_colors[1], 0.25f)).Append(_btnAttack.DOColor(_colors[0], 0.5f));
    }

    public void AddArmy_enemy(int n) => _txtArmy_Enemy?.AddNum(n);
}
