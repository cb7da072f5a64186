using System.Numerics;
using Engine.UI;
using Shell.UI;

namespace Content.Tests.Demo;

/// <summary>The module's pages at window shapes across and beyond the design range, and after a resize: whole, without overlaps, clear of the bars.</summary>
public sealed class DemoLayoutTests
{
    /// <summary>The shown buttons and labels of a page: each inside the visible page, no two buttons overlapping.</summary>
    private static void AssertLaidOut(DemoWorld w, string page)
    {
        var visible = ScreenAdapt.VisiblePage();
        var root = w.Shown(page);
        var items = root.GetComponentsInChildren<Graphic>().Where(g => g.GameObject.ActiveInHierarchy && g is not Image { Transform.Parent: null })
            .Where(g => g.Transform.Parent?.GetComponent<Canvas>() is null) // full-screen backdrops lie under the bars on purpose
            .ToList();
        Assert.NotEmpty(items);
        foreach (var g in items)
        {
            var r = DemoWorld.ScreenRect(g.GameObject);
            Assert.True(r.XMin >= visible.XMin - 1 && r.XMax <= visible.XMax + 1 && r.YMin >= visible.YMin - 1 && r.YMax <= visible.YMax + 1,
                $"{page}/{g.GameObject.Name} at {r} leaves the visible page {visible} ({Screen.Width}x{Screen.Height})");
        }
        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            var a = DemoWorld.ScreenRect(buttons[i].GameObject);
            var b = DemoWorld.ScreenRect(buttons[j].GameObject);
            bool nested = buttons[i].Transform.IsChildOf(buttons[j].Transform) || buttons[j].Transform.IsChildOf(buttons[i].Transform);
            Assert.False(!nested && a.Overlaps(b), $"{buttons[i].GameObject.Name} {a} overlaps {buttons[j].GameObject.Name} {b} ({Screen.Width}x{Screen.Height})");
        }
    }

    /// <summary>Texts shown whole: a label's lines fit its box.</summary>
    private static void AssertNoCutTexts(DemoWorld w, string page)
    {
        foreach (var t in w.ShownLabels(page).Where(t => t.Value.Length > 0 && t.VerticalOverflow == VerticalWrapMode.Truncate))
            Assert.True(t.PreferredHeight <= t.RectTransform.Rect.Height + 1f, $"{page}/{t.GameObject.Name} \"{t.Value}\" needs {t.PreferredHeight} of {t.RectTransform.Rect.Height}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 600)]
    [InlineData(720, 960)]
    [InlineData(540, 600)]
    [InlineData(400, 1200)]
    [InlineData(1600, 600)]
    public void Every_page_of_the_road_is_whole_and_clear_of_the_bars(int width, int height)
    {
        using var w = new DemoWorld(width: width, height: height);
        AssertLaidOut(w, "LoginControls");
        AssertLaidOut(w, "pfb_WelcomePage");
        AssertNoCutTexts(w, "pfb_WelcomePage");
        w.LogIn();
        AssertLaidOut(w, "ServerListPage");
        AssertNoCutTexts(w, "ServerListPage");
        w.EnterGame();
        AssertLaidOut(w, "MapHud");
        AssertNoCutTexts(w, "MapHud");
        w.Click("SettingsButton");
        AssertLaidOut(w, "SettingsDialog");
        w.Click("CloseButton", "SettingsDialog");
        w.Click("GuideButton");
        w.StepFor(2f);
        AssertLaidOut(w, "GuideCanvas");
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void A_resize_in_the_game_lays_the_pages_out_again_and_the_bars_take_no_clicks()
    {
        using var w = new DemoWorld();
        w.LogIn();
        w.EnterGame();
        Screen.SetSize(1600, 600);
        w.Frames(3);
        AssertLaidOut(w, "MapHud");
        Assert.NotNull(ScreenAdapt.BlackBar);
        // A click on the left bar, over where the map's bar would lie without adaptation, reaches nothing.
        var visible = ScreenAdapt.VisiblePage();
        w.ClickAt(new Vector2(visible.XMin / 2f, Screen.Height - 60));
        Assert.Null(w.Find("SettingsDialog"));
        Assert.Null(w.Find("SpaceBattleGuide"));
        Assert.Null(w.Find("PlanetCard"));
        // The page's own buttons still answer where they are now.
        w.Click("SettingsButton");
        w.Shown("SettingsDialog");
        w.Click("CloseButton", "SettingsDialog");

        Screen.SetSize(400, 1200);
        w.Frames(3);
        AssertLaidOut(w, "MapHud");
        visible = ScreenAdapt.VisiblePage();
        Assert.True(visible.YMax < Screen.Height - 50, "bars top and bottom");
        // The top bar: a click there does not reach the map's bar under it.
        w.ClickAt(new Vector2(Screen.Width - 60, (visible.YMax + Screen.Height) / 2f));
        Assert.Null(w.Find("SpaceBattleGuide"));
        w.Click("GuideButton");
        w.Shown("SpaceBattleGuide");
        AssertLaidOut(w, "GuideCanvas");
    }
}
