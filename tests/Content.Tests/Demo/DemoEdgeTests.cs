/*
 * Plays the demo through a DemoWorld the way a user would, by clicking named objects, typing and
 * tapping, and then reads hints, label texts, screen rectangles and stored settings. Tests begin
 * at the login screen and call LogIn, then EnterGame if they need the map. Whatever takes time,
 * such as a server list or a closing page, is waited for by a condition or a span of stepped time,
 * because the world moves only when the test steps it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.App;
using Shell.Audio;
using Shell.UI;
using Shell.Base;

namespace Content.Tests.Demo;

/// <summary>The demo away from its one path: accounts, remembered settings, languages, taps, the guide's close, hints and long texts.</summary>
public sealed class DemoEdgeTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so each test case gets a world of its own, which Dispose
    /// ends.
    /// </summary>
    private readonly DemoWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_account_is_greeted_as_new_on_its_first_entry_and_as_returning_after()
    {
        _w.LogIn();
        _w.EnterGame();
        Assert.Contains("Logged in. Welcome, new commander tester!", _w.Hints());
        _w.Click("LogoutButton");
        // Waits for both halves of the change, since the login screen may be there while the map's
        // HUD still is.
        _w.StepUntil(() => _w.Find("LoginButton") is not null && _w.Find("MapHud") is null, "the login screen");
        _w.LogIn(); // the remembered account answers at once
        _w.StepUntil(() => _w.Find("AlertLoading") is null, "the server list fetched");
        _w.EnterGame();
        Assert.Contains("Logged in. Welcome back, commander!", _w.Hints());
        // The names that entered from this install, kept in the settings store.
        Assert.Equal("tester", PlayerPrefs.GetString("knownAccounts"));
    }

    [Fact]
    public void Switch_account_asks_for_another_account_which_is_greeted_as_new()
    {
        _w.LogIn();
        _w.Click("BackButton");
        _w.Click("SwitchAccountButton");
        var window = _w.Shown("pfb_LocalAccount").GetComponent<Shell.Platform.Desktop.LocalAccount>()!;
        Assert.Equal("tester", window.AccountField!.Text);
        _w.Click(window.AccountField.GameObject);
        // End puts the caret behind the last letter, and six Backspaces then remove exactly
        // "tester".
        _w.Key(KeyCode.End);
        for (int i = 0; i < 6; i++) _w.Key(KeyCode.Backspace);
        _w.Type("rookie");
        _w.Click(window._btnLogin!.GameObject);
        // The list is fetched again (its loading dialog takes the touches meanwhile).
        _w.StepUntil(() => _w.Find("Server1") is not null && _w.Find("AlertLoading") is null, "the server list fetched for the new account");
        Assert.Contains("Signed in as rookie", _w.Hints());
        Assert.Equal("rookie", PlayerPrefs.GetString(LocalSave.LoginName));
        _w.EnterGame();
        Assert.Contains("Logged in. Welcome, new commander rookie!", _w.Hints());
        Assert.Contains("rookie", PlayerPrefs.GetString("knownAccounts"));
    }

    [Fact]
    public void Music_sounds_volume_and_avatar_are_kept_in_the_settings_store()
    {
        _w.Click("HeadIconButton");
        _w.Click("Icon3");
        _w.Click("CloseButton", "HeadIconPanel");
        // Icon3 is stored as 2: the object names count from one, the setting from zero.
        Assert.Equal(2, PlayerPrefs.GetInt("headIcon"));
        _w.LogIn();
        _w.EnterGame();
        _w.Click("SettingsButton");
        _w.Click("QuieterButton");
        Assert.Equal("Music volume 75%", _w.TextOf("MusicVolume"));
        Assert.Equal(0.75f, AudioManager.Instace!.BgmVolume, 3);
        _w.Click("MusicButton");
        Assert.Equal("Music: off", _w.TextOf("MusicButton"));
        _w.Click("SoundButton");
        Assert.Equal("Sounds: off", _w.TextOf("SoundButton"));
        _w.Frames(2); // the store is written at the frame's end
        var prefs = File.ReadAllText(Path.Combine(Application.PersistentDataPath, "prefs.json"));
        Assert.Contains("bgmVolume", prefs);
        // Switching off is stored as volume 0. The default of -1 makes a missing key fail here
        // instead of passing for a muted one, and since 0 has replaced 0.75 under this key, the
        // level that returns below must be remembered elsewhere.
        Assert.Equal(0f, PlayerPrefs.GetFloat(LocalSave.BgmVolume, -1f));
        Assert.Equal(0f, PlayerPrefs.GetFloat(LocalSave.SoundVolume, -1f));
        // Music on again comes back at the chosen volume.
        _w.Click("MusicButton");
        Assert.Equal(0.75f, PlayerPrefs.GetFloat(LocalSave.BgmVolume, -1f), 3);
    }

    [Fact]
    public void The_account_window_and_the_guides_planet_card_follow_a_language_switch()
    {
        _w.Click("LoginButton");
        Assert.Equal("Local account login", _w.TextOf("Title", "pfb_LocalAccount"));
        // Escape closes the account window so that the language button can be clicked. That button
        // toggles, and its second click further down restores English for the guide's first
        // checks.
        _w.Key(KeyCode.Escape);
        _w.Click("SwitchButton");
        _w.Click("LoginButton");
        Assert.Equal("本地账号登录", _w.TextOf("Title", "pfb_LocalAccount"));
        Assert.Equal("登录", _w.TextOf("Login", "pfb_LocalAccount"));
        _w.Key(KeyCode.Escape);
        _w.Click("SwitchButton");

        _w.LogIn();
        _w.EnterGame();
        _w.Click("GuideButton");
        _w.StepUntil(() => _w.Find("PlanetPanel") is not null, "the guide's planet card");
        Assert.Equal("[Def]Saturn", _w.TextOf("Owner"));
        // The defence line is shown whole, on one line.
        var defence = _w.Shown("Defence").GetComponent<Text>()!;
        Assert.StartsWith("Celestial defence", defence.Value);
        // A wrapped line would need more height than its box has; one unit is allowed for
        // rounding.
        Assert.True(defence.PreferredHeight <= defence.RectTransform.Rect.Height + 1f, $"the defence line needs {defence.PreferredHeight} of {defence.RectTransform.Rect.Height}");
        Engine.UI.EventSystem.Current!.SetSelectedGameObject(null);
        // Switched with the guide and the planet card open, so the labels have to change in place,
        // without being built again by reopening.
        Shell.Localisation.LangManager.SetLanguage(Shell.Localisation.LangCode.Zh_CN);
        Assert.Equal("[守]土星", _w.TextOf("Owner"));
        Assert.StartsWith("天体防御值", _w.TextOf("Defence"));
        Assert.Equal("星球战玩法说明", _w.TextOf("Title", "GuideCanvas"));
    }

    [Fact]
    public void Closing_the_guide_takes_its_stage_away_at_once()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Click("GuideButton");
        _w.StepFor(1f);
        var stage = _w.Shown("StageCamera").GetComponent<Camera>()!;
        Assert.True(stage.Enabled);
        _w.Click("CloseButton", "GuideCanvas");
        // Checked before any more time is stepped: the camera has to stop on the click itself, not
        // when the closing animation ends.
        Assert.False(stage.Enabled, "the stage still draws over the map while the page shrinks");
        // Gives the closing animation time to finish, after which the guide object must be gone.
        _w.StepFor(1.6f);
        Assert.Null(_w.Find("SpaceBattleGuide"));
        // Opened again, the stage is back.
        _w.Click("GuideButton");
        Assert.True(_w.Shown("StageCamera").GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void A_tap_with_press_and_release_in_one_frame_opens_a_planets_card()
    {
        _w.LogIn();
        _w.EnterGame();
        var home = _w.Shown("Home");
        // The tap goes to the planet's projected position, so it holds for whatever view the map
        // opens with; the depth is dropped.
        var p = Camera.Main!.WorldToScreenPoint(home.Transform.Position);
        _w.TapAt(new Vector2(p.X, p.Y));
        _w.Shown("PlanetCard");
        Assert.Equal("Coordinate [47,50]", _w.TextOf("Coordinate"));
    }

    [Fact]
    public void The_test_hot_update_says_when_there_is_nothing_to_do()
    {
        _w.LogIn();
        _w.Key(KeyCode.F2);
        _w.Type("plumtide");
        _w.Click("HotUpdateButton");
        // The answer comes some frames after the click, so the hints are polled; having no update
        // must not be logged as an error.
        _w.StepUntil(() => _w.Hints().Contains("No update available"), "the answer of the update check");
        Assert.Empty(_w.Errors());
    }

    [Fact]
    public void Hints_have_a_backing_and_do_not_run_into_each_other_while_they_rise()
    {
        _w.LogIn();
        // All three are requested without a frame between them, so nothing but the hints' own
        // spacing can keep them apart.
        var hints = new[] { MessageManagerOld.Show("First hint"), MessageManagerOld.Show("Second hint, a little longer"), MessageManagerOld.Show("Third") };
        for (int frame = 0; frame < 50; frame++)
        {
            _w.Frames(1);
            // Hints that have already gone inactive are left out, so the number of boxes can
            // shrink during the 50 frames.
            var boxes = hints.Where(h => h.GameObject.ActiveSelf).Select(h => DemoWorld.ScreenRect(h._back!.GameObject)).ToArray();
            // Compares each pair once; three visible hints give three comparisons.
            for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"frame {frame}: backings {boxes[i]} and {boxes[j]} overlap");
        }
        // The backing holds its text.
        var text = DemoWorld.ScreenRect(hints[1].Text!.GameObject);
        var back = DemoWorld.ScreenRect(hints[1]._back!.GameObject);
        // The preferred size is in the text's own units and the backing is measured on screen, so
        // the scale has to be applied before comparing.
        float scale = hints[1].Text!.Transform.LossyScale.X;
        Assert.True(back.Width >= hints[1].Text!.PreferredWidth * scale && back.Height >= hints[1].Text!.PreferredHeight * scale, $"backing {back}, text {text}");
    }

    [Fact]
    public void A_long_loading_text_wraps_and_its_box_grows_instead_of_cutting_it()
    {
        _w.LogIn();
        var loading = Alert.Loading("A loading text long enough to need two or three lines in the dialog's box")!;
        // One frame lets the layout settle before anything is measured.
        _w.Frames(1);
        var text = loading._alertText!;
        // Guards the set-up: a text that fitted on one line would pass the checks below without
        // proving that the box grows.
        Assert.True(text.PreferredHeight > 40f, "the text wraps");
        Assert.True(text.PreferredHeight <= text.RectTransform.Rect.Height + 1f, $"the text needs {text.PreferredHeight}, its box is {text.RectTransform.Rect.Height}");
        var panel = DemoWorld.ScreenRect(text.Transform.Parent!.GameObject);
        var box = DemoWorld.ScreenRect(text.GameObject);
        // Only top and bottom are compared, as wrapping makes the text grow in height.
        Assert.True(box.YMin >= panel.YMin && box.YMax <= panel.YMax, $"the text {box} stays in the panel {panel}");
        loading.Close();
    }
}
