/*
 * Plays the guide's two timed scripts, one frame per call. Each has its own clock and step
 * counter: the clock says when a step is due, the counter keeps it from running twice.
 * CentralUniverseStep lights up the cells, then pushes its clock past play2Time, and from there on
 * it only forwards to PlanetWarStep. That one launches fleets, feeds the join panel, shows the
 * capture and finally calls OnShow(1), which resets both clocks and starts the planet war again.
 */
using Engine.Tweening;

namespace Shell.Guide;

public sealed partial class _SpaceBattleGuide
{
    private void PlanetWarStep()
    {
        float t = _displayTime;
        npcPlanet?.SetActive(true);
        playerBase?.SetActive(true);
        if (t > 1)
        {
            if (_stepCount == 0)
            {
                _obj_planetPanel?.SetActive(true);
                _stepCount = 1;
            }
            else if (t > 4 && _stepCount == 1)
            {
                _stepCount = 2;
                _obj_planetPanel?.SetActive(false);
                LaunchFleet(0);
                TypeBroadcast(Localisation.Lang.Get(GuideScript.LaunchText, uname), 0.75f);
            }
        }
        // Read after the block above, so a step taken there counts in this frame. The chain runs
        // one branch per frame, earliest first: with s at 3 and t jumping to 13, attackers 0, 1
        // and 2 join in three successive frames.
        int s = _stepCount;
        if (t > 6 && s == 2) { _stepCount = 3; _obj_joinPane?.Show(); }
        else if (t > 8 && s < 4) { _stepCount = 4; AddAttacker(0); }
        else if (t > 10 && s < 5) { _stepCount = 5; AddAttacker(1); }
        else if (t > 12 && s < 6) { _stepCount = 6; AddAttacker(2); }
        else if (t > 14 && s < 7) { _stepCount = 7; AddAttacker(3); }
        else if (t > 16 && s < 8) { _stepCount = 8; AddAttacker(4); }
        else if (t > 18 && s < 9) { _stepCount = 9; AddAttacker(5); }
        else if (t > 21 && s < 10) { _stepCount = 10; _obj_joinPane?.Hide(); }
        else if (t > 23 && s <= 10) { _stepCount = 11; Capture(); }
        else if (t > 25 && s < 12) { _stepCount = 12; _blackScreen?.DOColor(Color.Black, 3f); }
        else if (t > 28) { OnShow(1); return; }
        // Not reached after a restart, so the clock keeps the zero that ResetStage has just set.
        _displayTime += Time.DeltaTime;
    }

    private void LaunchFleet(int i)
    {
        if (i >= _obj_fleets.Length) return;
        _obj_fleets[i].SetActive(true);
        // SetPath takes the end first. With a zero end the ship flies from its parent's origin to
        // minus FleetEnds[i]. The ship, end and time arrays must reach as far as _obj_fleets.
        _cs_ships[i].SetPath(Vector3.Zero, GuideScript.FleetEnds[i], GuideScript.FleetTime[i]);
        if (i >= _obj_fleets_Enemy.Length) return;
        var enemy = _obj_fleets_Enemy[i];
        enemy.SetActive(true);
        enemy.GetComponentInChildren<_SBG_fleetShip>(true)?.SetPath(Vector3.Zero, GuideScript.FleetEndsEnemy[i], GuideScript.FleetTime[i]);
    }

    private void AddAttacker(int i)
    {
        // Fleet 0 left with the launch text, so attacker 0 brings fleet 1. A missing fleet is
        // skipped, but the army and chat arrays need an entry for every i.
        LaunchFleet(i + 1);
        _obj_joinPane?.AddArmy(GuideScript.AtkArmies[i]);
        _obj_joinPane?.AddArmy_enemy(GuideScript.DefArmies[i]);
        TypeBroadcast(_chatLines[i], 0.5f);
    }

    private void Capture()
    {
        _planetShield?.SetActive(true);
        TypeBroadcast(Localisation.Lang.Get(_SBG_broadcast.CaptureText, uname), 0.5f);
        if (_broadcast is not null)
        {
            _broadcast.GameObject.SetActive(true);
            _broadcast.DoStart(uname);
        }
        foreach (var f in _obj_fleets_Enemy) f.SetActive(false);
        foreach (var f in _obj_fleets) f.SetActive(false);
        // The return ships are separate objects, started as the battle fleets vanish.
        for (int i = 0; i < _obj_backHomeFleets.Length; i++)
        {
            _obj_backHomeFleets[i].SetActive(true);
            _cs_ships_backHome[i].SetPath(Vector3.Zero, GuideScript.FleetEndsBackHome[i], GuideScript.BackHomeTime(i));
        }
    }

    private void TypeBroadcast(string text, float seconds)
    {
        if (_txtBroadcast is null) return;
        // Two typing tweens would otherwise write to the same text.
        _txtBroadcast.DOKill();
        _txtBroadcast.Value = "";
        _txtBroadcast.DOText(text, seconds);
    }

    private void CentralUniverseStep()
    {
        float t = _displayTime2;
        if (t > play2Time)
        {
            PlanetWarStep();
            return;
        }
        switch (_stepCount2)
        {
            case 0:
                npcPlanet?.SetActive(false);
                playerBase?.SetActive(true);
                if (_obj_GridsS.Length > 2) _obj_GridsS[2]?.SetActive(true);
                foreach (var w in _obj_GridsW) w.SetActive(true);
                if (_obj_fleets_Grid.Length > 0)
                {
                    _obj_fleets_Grid[0].SetActive(true);
                    // Heads for (-17, 0, 12) in 8 s, but step 1 hides it after about 4 s, near
                    // half way.
                    _cs_ships_Grid[0].SetPath(Vector3.Zero, new Vector3(17, 0, -12), 8);
                }
                _stepCount2 = 1;
                break;
            case 1:
                if (t > 4)
                {
                    if (_obj_fleets_Grid.Length > 0) _obj_fleets_Grid[0].SetActive(false);
                    _disP2_cut = t;
                    _stepCount2 = 2;
                }
                break;
            case 2:
            {
                // Seconds since the cut, rounded up: 0.4 gives 1 and raises cell 3, 5.2 gives 6
                // and raises cell 8. Past 6 s the phase ends.
                int a = (int)MathF.Ceiling(t - _disP2_cut);
                if (a > 6)
                {
                    HideAllCells();
                    npcPlanet?.SetActive(true);
                    playerBase?.SetActive(false);
                    _stepCount2 = 3;
                }
                else if (a > 0) RaiseCell(a + 2);
                break;
            }
            case 3:
            {
                // The cut is still the one from step 1, so this starts just past 6 s: 6.3 gives 0,
                // 11.5 gives 5. Cells 0 to 5 get about a second each.
                int a = (int)MathF.Ceiling(t - _disP2_cut - 7);
                if (a > 5)
                {
                    warpClickUI?.SetActive(true);
                    _disP2_cut = t;
                    _stepCount2 = 4;
                }
                else RaiseCell(a);
                break;
            }
            case 4:
                if (t - _disP2_cut > 2)
                {
                    // Jumps the clock from about 18 s to the threshold; the frame time added below
                    // takes it past, so the next frame plays the planet war.
                    t = play2Time;
                    warpClickUI?.SetActive(false);
                    playerBase?.SetActive(true);
                    _stepCount2 = 5;
                }
                break;
        }
        _displayTime2 = t + Time.DeltaTime;
    }

    /// <summary>Called every frame while the cell's second lasts: each call restarts its rising effect.</summary>
    private void RaiseCell(int x)
    {
        if (x < 0 || x >= _obj_GridsS.Length) return;
        _obj_GridsS[x]?.SetActive(true);
        if (_obj_GridsV[x] is not { } v) return;
        v.SetActive(true);
        // Without this, the tweens of earlier frames would finish and hide the effect while the
        // cell is still being raised.
        v.Transform.DOKill();
        v.Transform.DOScaleZ(1f, 1f).OnComplete(() => v.SetActive(false));
    }
}
