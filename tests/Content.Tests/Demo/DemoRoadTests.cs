/*
 * Plays the demo as a player would, clicking objects by name and reading back the labels, hints
 * and positions that result. The first test is one continuous walk from the login screen through
 * server list, map, fleet and guide to the settings, and each stage starts from the state the
 * stage before it left, so its steps cannot be reordered freely. Two shorter tests cover the
 * developer panel and the remembered server. Where a name occurs more than once, a second name
 * gives the object to search under. Results that take time are awaited with StepUntil or StepFor,
 * the others are checked at once.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Shell.Audio;
using Shell.UI;

namespace Content.Tests.Demo;

/// <summary>The player's road through the demo, played with pointer and keys, checked by what is shown.</summary>
public sealed class DemoRoadTests : IDisposable
{
    private readonly DemoWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One character from U+4E00 to U+9FFF is enough, so a mixed text such as "指挥官 Nova-7" passes,
    /// while one of only digits or Latin letters fails.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c >= '\u4e00' && c <= '\u9fff');

    [Fact]
    public void The_road_from_login_to_the_map_fleet_guide_and_settings()
    {
        // 1. Login screen: the page from the module's bundle, the logo the shell chose, the head-icon picker.
        Assert.Equal("Star Command", _w.TextOf("Title", "pfb_WelcomePage"));
        _w.StepUntil(() => _w.Find("Brand") is not null, "the logo");
        Assert.Equal("VELMORA GAMES", _w.TextOf("Brand"));
        _w.Click("HeadIconButton");
        _w.Shown("HeadIconPanel");
        _w.Click("Icon3");
        Assert.NotNull(_w.Find("Free", "Icon3"));
        Assert.Null(_w.Find("Free", "Icon1"));
        _w.Click("CloseButton", "HeadIconPanel");
        Assert.Null(_w.Find("HeadIconPanel"));
        Assert.Equal("Avatar 3", _w.TextOf("HeadIconButton"));

        // 2. The account window, typed into; then the server list from the directory.
        _w.LogIn();
        Assert.Equal("Development 1", _w.TextOf("Name", "Server1"));
        Assert.Equal("Smooth", _w.TextOf("State", "Server1"));
        Assert.Equal("Role: Nova-7 (level 12)", _w.TextOf("Role", "Server1"));
        Assert.Equal("No role yet", _w.TextOf("Role", "Server2"));
        // The notice arrives some time after its server is chosen, so it is awaited, while the
        // Chosen line must change with the click itself. No server has been clicked yet, so server
        // 1 is the choice a new world starts with.
        _w.StepUntil(() => _w.TextOf("Notice") == "Development 1 restarts every night.", "the notice of server 1");
        _w.Click("Server2");
        _w.StepUntil(() => _w.TextOf("Notice") == "Development 2 is for load tests.", "the notice of server 2");
        Assert.Equal("Chosen server: Development 2", _w.TextOf("Chosen"));
        _w.Click("Server1");
        Assert.Equal("Chosen server: Development 1", _w.TextOf("Chosen"));

        // 3. Connected and logged in: the server clock and the schedule's countdown.
        _w.EnterGame();
        Assert.Null(_w.Find("ServerListPage"));
        Assert.Contains("Logged in. Welcome, new commander tester!", _w.Hints());
        Assert.Equal("Development 1 · Commander Nova-7", _w.TextOf("Server"));
        Assert.Matches(@"^Server time \d\d:\d\d:\d\d$", _w.TextOf("Clock"));
        // The pattern accepts 00:00:00 to 00:01:59, so the next drop must be less than two minutes
        // away.
        Assert.Matches(@"^Next supply drop: 00:0[01]:\d\d$", _w.TextOf("Countdown"));
        Assert.Equal(1, _w.Server.Game.Stats.Logins);

        // 4. The map: zoom, pan, a planet's card with its coordinate as a touch word, a fleet sent and arrived.
        var cam = Camera.Main!.Transform;
        // The camera's height stands for the zoom. It is kept as the base line, to which PageDown
        // must return it, within two decimals, after the wheel has lowered it.
        float height = cam.Position.Y;
        _w.Scroll(1);
        Assert.True(cam.Position.Y < height - 0.5f, "the wheel zooms in");
        _w.Key(KeyCode.PageDown);
        Assert.Equal(height, cam.Position.Y, 2);
        var before = cam.Position;
        _w.Drag(new Vector2(200, 450), new Vector2(320, 450));
        _w.StepFor(1f);
        Assert.True(Vector3.Distance(before, cam.Position) > 0.5f, "the drag pans the map");
        // The opposite drag brings the map back to about where it was, and the pause lets it come
        // to rest, so that the home world can be clicked next.
        _w.Drag(new Vector2(320, 450), new Vector2(200, 450));
        _w.StepFor(1.5f);

        _w.ClickWorld(_w.Shown("Home"));
        _w.Shown("PlanetCard");
        var coordinate = _w.Shown("Coordinate").GetComponent<ZxText>()!;
        Assert.Equal("Coordinate [47,50]", coordinate.Value);
        Assert.Single(coordinate.Hrefs);
        _w.Click("SendFleetButton");
        Assert.Contains("The fleet is already at the home world", _w.Hints());
        _w.Click("CloseButton", "PlanetCard");
        Assert.Null(_w.Find("PlanetCard"));

        var planet = _w.SomePlanet();
        _w.ClickWorld(planet);
        _w.Shown("PlanetCard");
        // Cuts the bracketed part out of the label, as "[47,50]" from "Coordinate [47,50]", to
        // match it against the departure and arrival hints. A failed match gives an empty string,
        // which the next line catches.
        string target = Regex.Match(_w.TextOf("Coordinate"), @"\[\d+,\d+\]").Value;
        Assert.NotEmpty(target);
        // A tap on the coordinate's touch word centres the map on the planet.
        var link = _w.Shown("Coordinate").GetComponent<ZxText>()!;
        // The touch word's box is in the label's own space, so its centre is transformed before it
        // can be used as a click position.
        var box = Assert.Single(link.Hrefs).boxes[0];
        var onScreen = link.Transform.TransformPoint(new Vector3(box.Center, 0));
        var was = Camera.Main!.WorldToScreenPoint(planet.Transform.Position);
        // The planet must start more than 60 pixels from (270, 480), the middle of a 540 by 960
        // screen, and end within 30. Without the first check a planet already in the middle would
        // pass even if the tap did nothing.
        Assert.True(Vector2.Distance(new Vector2(was.X, was.Y), new Vector2(270, 480)) > 60, $"the planet starts away from the middle, at {was}");
        _w.ClickAt(new Vector2(onScreen.X, onScreen.Y));
        var seen = Camera.Main!.WorldToScreenPoint(planet.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), new Vector2(270, 480)) < 30, $"the planet is at {seen} after the tap");
        _w.Click("SendFleetButton");
        _w.StepUntil(() => _w.Hints().Contains("Fleet on its way to " + target), "the fleet's departure");
        // Accepts "Fleet 1" or, failing that, any child of Fleets whose name starts with "Fleet ",
        // so the test does not depend on the number given to the fleet.
        Assert.NotNull(_w.Find("Fleet 1") ?? _w.Shown("Fleets").Transform.Cast<Transform>().FirstOrDefault(t => t.GameObject.Name.StartsWith("Fleet "))?.GameObject);
        _w.StepUntil(() => _w.Hints().Contains("Fleet arrived at " + target), "the arrival push");
        // Arrival must also take the fleet off the map, not just show the hint.
        Assert.DoesNotContain(_w.Shown("Fleets").Transform.Cast<Transform>(), t => t.GameObject.Name.StartsWith("Fleet "));

        // 5. The battle guide, opened from the map and closed; music and click sounds.
        _w.Click("GuideButton");
        _w.Shown("SpaceBattleGuide");
        Assert.Equal("How the planet war works", _w.TextOf("Title", "GuideCanvas"));
        _w.StepFor(5f);
        Assert.StartsWith("[Battle notice] Our Nova-7 launched", _w.TextOf("BroadcastLine"));
        Assert.True(_w.Shown("Fleet0").ActiveSelf);
        _w.Click("CloseButton", "GuideCanvas");
        // The guide is not gone at once after its close button, so the test steps 1.6 seconds
        // before looking.
        _w.StepFor(1.6f);
        Assert.Null(_w.Find("SpaceBattleGuide"));
        var audio = AudioManager.Instace!;
        // Passing true includes sources on inactive objects. The array is reused after the next
        // click, so the click sound must come from a source that exists by now.
        var sources = audio.GameObject.GetComponentsInChildren<AudioSource>(true);
        Assert.Contains(sources, s => s.IsPlaying && s.Clip!.Name.EndsWith("2") && s.Loop);
        _w.Click("SettingsButton");
        // Only the clip is checked, not IsPlaying as for the looping music, so a short sound that
        // has already ended still counts.
        Assert.Contains(sources, s => s.Clip?.Name.EndsWith("9") == true);

        // Settings: Chinese, and every shown text changes; English again.
        var english = _w.ShownLabels().Where(l => l.GameObject.ActiveInHierarchy).ToDictionary(l => l, l => l.Value);
        _w.Click("ChineseButton");
        Assert.Equal("设置", _w.TextOf("Title", "SettingsDialog"));
        Assert.Equal("开发一服 · 指挥官 Nova-7", _w.TextOf("Server"));
        Assert.StartsWith("服务器时间 ", _w.TextOf("Clock"));
        Assert.Equal("战斗指南", _w.TextOf("GuideButton"));
        // Collects labels that are still shown, are not blank and have kept their English text.
        // The two language names and the − and + signs are left out, because they read the same in
        // both languages.
        var unchanged = english.Where(p => p.Key.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(p.Value) && p.Key.Value == p.Value)
            .Select(p => p.Key.GameObject.Name + "=" + p.Value)
            .Where(s => !s.StartsWith("Label=English") && !s.StartsWith("Label=中文") && s is not ("Label=−" or "Label=+"))
            .ToList();
        Assert.True(unchanged.Count == 0, "texts that did not follow the language: " + string.Join(", ", unchanged));
        // Goes further than the comparison above: a label that changed but still holds no Chinese
        // character fails here.
        Assert.All(_w.ShownLabels("MapHud").Select(l => l.Value).Where(v => v.Length > 0), v => Assert.True(HasChinese(v), v));
        _w.Click("EnglishButton");
        Assert.Equal("Settings", _w.TextOf("Title", "SettingsDialog"));
        Assert.Equal("Battle guide", _w.TextOf("GuideButton"));
        _w.Click("CloseButton", "SettingsDialog");
        Assert.Null(_w.Find("SettingsDialog"));
        // Checked last, so it covers errors from the whole walk.
        Assert.Empty(_w.Errors());
    }

    [Fact]
    public void The_developer_panel_needs_its_password_and_switches_to_the_test_server_list()
    {
        _w.LogIn();
        _w.Key(KeyCode.F2);
        Assert.Equal("local", _w.TextOf("Platform"));
        _w.Click("NextPlatform");
        Assert.Equal("googleplay", _w.TextOf("Platform"));
        _w.Click("Password");
        _w.Type("wrong");
        _w.Click("TestListButton");
        Assert.Contains("Wrong password!", _w.Hints());
        _w.Shown("DeveloperPanel");
        int lists = 0;
        _w.Click("Password");
        // A refused password stays in the field. Five presses remove the five letters of "wrong";
        // one fewer would leave "w" in front of the next entry.
        _w.Key(KeyCode.Backspace); _w.Key(KeyCode.Backspace); _w.Key(KeyCode.Backspace); _w.Key(KeyCode.Backspace); _w.Key(KeyCode.Backspace);
        _w.Type("plumtide");
        // Added after the refused attempt, so the count of 1 belongs to the accepted press alone.
        Shell.Events.MainEventCenter.Instance.RefreshServerList.AddListener(() => lists++);
        _w.Click("TestListButton");
        Assert.Contains("Switch to the test server list", _w.Hints());
        Assert.Equal(1, lists);
        // The platform picked with NextPlatform takes effect together with the accepted switch.
        Assert.Equal("googleplay", Shell.Platform.Desktop.PlatformLocal.TestPlatformName);
        _w.Frames(2);
        Assert.Null(_w.Find("DeveloperPanel"));
        // Server1 may still be there from the earlier list, so its presence alone proves nothing;
        // the fetch's loading dialog must have gone too.
        _w.StepUntil(() => _w.Find("Server1") is not null && !LoadingShown(), "the server list fetched again");
        _w.Key(KeyCode.F2);
        // No password has been typed since the panel was opened again, yet this button works and
        // closes it.
        _w.Click("ShowFpsButton");
        _w.Frames(2);
        Assert.Null(_w.Find("DeveloperPanel"));
    }

    // The fetch's loading dialog takes the touches while it shows.
    private static bool LoadingShown() =>
        Shell.UI.Alert.root is { } root && root.Children.Any(c => c.GameObject.ActiveInHierarchy && c.GameObject.GetComponent<Shell.UI._AlertLoading>() is not null);

    [Fact]
    public void The_last_server_is_remembered_after_logging_out()
    {
        _w.LogIn();
        _w.Click("Server2");
        _w.EnterGame();
        Assert.StartsWith("Development 2", _w.TextOf("Server"));
        _w.Click("LogoutButton");
        _w.StepUntil(() => _w.Find("LoginButton") is not null, "the login screen");
        Assert.Null(_w.Find("MapHud"));
        _w.LogIn();
        // A new world starts on server 1, so finding server 2 here shows that the choice outlived
        // the logout. Both logins happen in the same world, so a restart of the client is not
        // covered.
        Assert.Equal("Chosen server: Development 2", _w.TextOf("Chosen"));
    }
}
