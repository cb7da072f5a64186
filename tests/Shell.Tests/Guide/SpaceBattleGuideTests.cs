/*
 * Covers the countdown helpers, the delayed death of a ship and the animated battle guide page.
 * The first class pins the server clock so that remaining times can be compared as text. The
 * second creates the page once per test, opens it with OnShow and steps the headless host, while
 * the guide moves its script on by its own display time. Type 1 plays the planet war in a loop;
 * type 2 plays the central universe war first and then goes over to the planet war. Many checks
 * depend on the added-up step times, so an extra step can move them past a mark.
 */
using System.Numerics;
using Engine.UI;
using Shell.Guide;
using Shell.Localisation;

namespace Shell.Tests.Guide;

public sealed class SpaceBattleToolsTests : IDisposable
{
    /// <summary>
    /// A fixed server time in seconds, low enough that adding the offsets below still fits the int
    /// that getLastTime takes.
    /// </summary>
    private const long Now = 1_700_000_000;
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(540, 960);

    /// <summary>
    /// Server time and local real time are set as a pair, so the server clock reads Now at this
    /// moment. English is chosen because the results are compared as text.
    /// </summary>
    public SpaceBattleToolsTests()
    {
        LangManager.SetLanguage(LangCode.En);
        TimeManager.lastTimeStamp = Now;
        TimeManager.lastRealTime = (long)Time.RealtimeSinceStartup;
    }

    public void Dispose()
    {
        // Both fields are static and would otherwise carry the pinned time into other tests.
        TimeManager.lastTimeStamp = TimeManager.lastRealTime = 0;
        _host.Dispose();
    }

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s: the short form drops the hour and shows 02:05. The long form does
    /// not roll hours over into days, so 90061 s reads 25:01:01. A time already past shows zeros.
    /// </summary>
    [Theory]
    [InlineData(3725, "02:05", "01:02:05")]
    [InlineData(-30, "00:00", "00:00:00")]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(86400 + 3600 + 61, "01:01", "25:01:01")]
    [InlineData(59, "00:59", "00:00:59")]
    public void Countdowns_show_what_is_left_on_the_server_clock(int ahead, string minutes, string hms)
    {
        Assert.Equal(minutes, SpaceBattleTools.getLastTime((int)(Now + ahead)));
        Assert.Equal(hms, SpaceBattleTools.getLastTime_HMS(Now + ahead));
    }

    /// <summary>
    /// Parts that are zero are left out, even in the middle: two days and five seconds read 2d5s,
    /// and a duration of zero gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(86400 + 3600 + 61, "1d1h1min1s")]
    [InlineData(3600, "1h")]
    [InlineData(0, "")]
    [InlineData(86399, "23h59min59s")]
    [InlineData(2 * 86400 + 5, "2d5s")]
    public void Durations_in_words_name_only_their_positive_parts(int seconds, string expected) =>
        Assert.Equal(expected, SpaceBattleTools.getLastTime_desc(seconds));

    [Fact]
    public void A_ship_dies_after_its_delay()
    {
        var ship = new GameObject("Ship").AddComponent<ShipDie>();
        ship.ShipDestroyDelay = 0.5f;
        for (int i = 0; i < 4; i++) _host.Step(0.1f);
        // The variable still holds its reference, so it is the engine's own equality that reports
        // a destroyed component as null. The checks are at 0.4 s and 0.8 s, on either side of the
        // 0.5 s delay.
        Assert.False(ship == null);
        for (int i = 0; i < 4; i++) _host.Step(0.1f);
        Assert.True(ship == null);
    }
}

public sealed class SpaceBattleGuideTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(540, 960);
    private readonly _SpaceBattleGuide _guide;
    /// <summary>
    /// Counted by the callbacks given to Create, where the close callback comes before the show
    /// callback.
    /// </summary>
    private int _shows, _closes;

    public SpaceBattleGuideTests()
    {
        LangManager.SetLanguage(LangCode.En);
        _guide = SpaceBattleGuidePage.Create(() => _closes++, () => _shows++, 2, "Nova");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The small margin absorbs rounding in the summed time, so that 0.3 s at 0.05 s takes six
    /// steps and not seven.
    /// </summary>
    private void Run(float seconds, float dt = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) _host.Step(dt);
    }

    [Fact]
    public void Showing_builds_the_cells_with_the_state_material_and_resets_the_page_for_the_planet_war()
    {
        Assert.False(_guide.GameObject.ActiveSelf);
        _guide.OnShow(1);
        Assert.Equal(1, _shows);
        Assert.Equal(9, _guide._obj_GridsS.Length);
        // The type passed to OnShow picks the cell material: type 1 uses entry 1. The cells are
        // built here but remain hidden.
        Assert.All(_guide._obj_GridsS, s => Assert.Same(_guide._gridMat[1], s!.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial));
        Assert.All(_guide._obj_GridsS, s => Assert.False(s!.ActiveSelf));
        Assert.Equal("How the planet war works", _guide._txtTitle!.Value);
        Assert.Equal("Planet war", _guide._txtBattleType!.Value);
        Assert.StartsWith("1. Commanders of level 45", _guide._txtDesc!.Value);
        Assert.Contains("\n4. When a planet you hold", _guide._txtDesc.Value);
        Assert.Equal("Nova", _guide._playerName[0].Value);
        Assert.Equal("[Def]Saturn", _guide._txtToTranlate[0].Value);
        Assert.Equal(" ", _guide._txtBroadcast!.Value);
    }

    [Fact]
    public void The_planet_war_adds_one_attacker_per_step_after_its_times_and_loops_after_28_seconds()
    {
        _guide.OnShow(1);
        var counts = new List<(float T, int Step)>();
        int last = 0;
        // Stops just before 28 s, because the loop then restarts the page and the end state
        // checked below would be gone.
        while (_guide._displayTime < 27.9f)
        {
            _host.Step(0.05f);
            // Stores the new step while recording it, so each change is listed once with the time
            // at which it was seen.
            if (_guide._stepCount != last) counts.Add((_guide._displayTime, last = _guide._stepCount));
        }
        // The step numbers follow each other, one per frame at most, each after its time mark.
        Assert.Equal(Enumerable.Range(1, 12), counts.Select(c => c.Step));
        float[] marks = { 1, 4, 6, 8, 10, 12, 14, 16, 18, 21, 23, 25 };
        // The allowance of 0.16 s is about three steps of 0.05 s, so a step may come slightly late
        // but never before its mark.
        for (int i = 0; i < marks.Length; i++) Assert.InRange(counts[i].T, marks[i], marks[i] + 0.16f);

        var join = _guide._obj_joinPane!;
        // Each side starts from 52300, and by the end all its scripted armies have been added.
        Assert.Equal(52300 + GuideScript.AtkArmies.Sum(), join._txtArmy!.totalNum);
        Assert.Equal(52300 + GuideScript.DefArmies.Sum(), join._txtArmy_Enemy!.totalNum);
        Assert.False(join.GameObject.ActiveSelf);
        Assert.True(_guide._planetShield!.ActiveSelf);
        Assert.All(_guide._obj_fleets, f => Assert.False(f.ActiveSelf));
        Assert.All(_guide._obj_backHomeFleets, f => Assert.True(f.ActiveSelf));
        // The start and end stamps come from summed frame times, so the flight times are rounded
        // before they are compared.
        Assert.Equal(new[] { 27f, 22, 22, 22, 22, 15, 15 }, _guide._cs_ships_backHome.Select(s => MathF.Round(s._endTs - s._startTs)));
        Assert.StartsWith("[Battle notice] The enemy's", _guide._txtBroadcast!.Value);

        // Crosses the 28 s mark: the page shows itself again, which calls the show callback a
        // second time and clears the shield and the black screen.
        Run(0.3f);
        Assert.Equal(2, _shows);
        Assert.True(_guide._displayTime < 0.5f);
        Assert.False(_guide._planetShield.ActiveSelf);
        Assert.Equal(0f, _guide._blackScreen!.Color.A);
    }

    [Fact]
    public void A_ship_flies_its_line_in_its_time_and_goes_on_beyond()
    {
        _guide.OnShow(1);
        Run(4.2f);
        var ship = _guide._cs_ships[0];
        Assert.True(_guide._obj_fleets[0].ActiveSelf);
        float t0 = ship._startTs;
        Run(5.5f);
        // The ship moves evenly from its local origin towards the negated fleet end and needs 55 s
        // for the whole line, so 5.5 s cover a tenth of it. The fraction counts from the ship's
        // own start stamp, not from the opening of the page.
        var expected = -GuideScript.FleetEnds[0] * ((Time.ScaledTime - t0) / 55f);
        Assert.True(Vector3.Distance(expected, ship._ship!.LocalPosition) < 0.5f, $"{ship._ship.LocalPosition} vs {expected}");
    }

    [Fact]
    public void The_central_universe_war_shows_its_texts_raises_cells_then_continues_as_the_planet_war()
    {
        _guide.OnShow(2);
        Assert.Equal("How the central universe war works", _guide._txtTitle!.Value);
        Assert.Equal("Central universe war", _guide._txtBattleType!.Value);
        _host.Step(0.05f);
        Assert.True(_guide._obj_GridsS[2]!.ActiveSelf);
        Assert.True(_guide._obj_fleets_Grid[0].ActiveSelf);
        Assert.False(_guide.npcPlanet!.ActiveSelf);
        // Running totals decide the step: about 6.55 s here gives step 2, 16.15 s gives step 4 and
        // 18.35 s gives step 5.
        Run(6.5f);
        Assert.Equal(2, _guide._stepCount2);
        Assert.True(_guide._obj_GridsV[5]!.ActiveSelf);
        Run(9.6f);
        Assert.Equal(4, _guide._stepCount2);
        Assert.True(_guide.warpClickUI!.ActiveSelf);
        Run(2.2f);
        Assert.Equal(5, _guide._stepCount2);
        Assert.False(_guide.warpClickUI.ActiveSelf);
        // The planet war has its own counter, which is still 0 here; its scene only appears with
        // the following step.
        Assert.Equal(0, _guide._stepCount);
        _host.Step(0.05f);
        Assert.True(_guide.npcPlanet.ActiveSelf);
        Assert.True(_guide._displayTime > 0);
        // After the planet war's first pass the page restarts as the planet war, with its texts.
        Run(28.5f);
        Assert.Equal(1, _guide.TYPE);
        Assert.Equal("How the planet war works", _guide._txtTitle.Value);
    }

    [Fact]
    public void Escape_closes_the_guide_like_its_close_button_and_only_while_it_is_open()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // One frame with the key down and one with it up, so each call is a separate key press and
        // takes 0.1 s.
        void Escape()
        {
            Input.Feed.Key(KeyCode.Escape, true);
            _host.Step(0.05f);
            Input.Feed.Key(KeyCode.Escape, false);
            _host.Step(0.05f);
        }
        Escape();
        Assert.Equal(0, _closes); // not shown yet
        _guide.OnShow(1);
        Run(1f);
        Escape();
        Assert.Equal(1, _closes);
        // Lets the shrink finish and the page go inactive, so the next Escape meets a closed page
        // and must not report again.
        Run(1.7f);
        Assert.False(_guide.GameObject.ActiveSelf);
        Escape();
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void Closing_reports_at_once_and_hides_the_page_after_its_shrink()
    {
        _guide.OnShow(1);
        Run(1f);
        _guide._btnClose!.OnClick.Invoke();
        // Read before any step: the report does not wait for the animation.
        Assert.Equal(1, _closes);
        Run(0.5f);
        Assert.True(_guide.GameObject.ActiveSelf);
        // Half a second in, the page is still active but already smaller; by 1.7 s it is hidden.
        Assert.True(_guide._uiPage!.LocalScale.X < 1f);
        Run(1.2f);
        Assert.False(_guide.GameObject.ActiveSelf);
        // Shown again: the page is whole again and the cells are the same objects.
        var cell = _guide._obj_GridsS[0];
        _guide.OnShow(1);
        // The shrink left the page scaled down, so OnShow has to restore the scale. It reuses the
        // existing cells instead of building new ones.
        Assert.Equal(Vector3.One, _guide._uiPage.LocalScale);
        Assert.Same(cell, _guide._obj_GridsS[0]);
    }
}
