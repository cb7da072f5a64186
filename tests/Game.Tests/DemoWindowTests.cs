/*
 * Walks one player from login through account window, server list, map, planet card and guide to
 * the settings dialog, in a single run where each step starts from the screen the last one left.
 * The predicates count pixels of a colour inside fixed window rectangles, so they and the clicks
 * hold only for the driver's default window size. ShotWhen waits with a predicate, and the assert
 * then checks the returned picture.
 */
using static Game.Tests.DemoWindowDriver;

namespace Game.Tests;

/// <summary>The player's road in the real window: each step is clicked or typed, and its screenshot shows what the step draws.</summary>
public sealed class DemoWindowTests
{
    /// <summary>
    /// The rectangle holds 280 * 52 = 14560 pixels, so 8000 asks for a little over half of it in
    /// the button's blue and leaves room for the label.
    /// </summary>
    private static bool LoginButton(StbImageSharp.ImageResult i) => Count(i, 130, 666, 410, 718, 51, 140, 242) > 8000;
    private static bool AccountWindow(StbImageSharp.ImageResult i) => Count(i, 290, 592, 450, 632, 40, 140, 225, 45) > 3000;
    private static bool EnterButton(StbImageSharp.ImageResult i) => Count(i, 230, 812, 470, 868, 51, 166, 89) > 8000;
    /// <summary>
    /// Gold needs to fill only about 9 % of the 140 by 120 area, since the planet does not cover
    /// its rectangle evenly.
    /// </summary>
    private static bool HomeWorld(StbImageSharp.ImageResult i) => Count(i, 200, 410, 340, 530, 255, 217, 115, 60) > 1500;
    private static bool SendButton(StbImageSharp.ImageResult i) => Count(i, 80, 810, 280, 862, 51, 166, 89) > 6000;
    // The guide's stage: the page's plain frame beside its dark window, and the planet in it.
    private static bool Stage(StbImageSharp.ImageResult i) =>
        Count(i, 0, 300, 18, 650, 13, 20, 41, 6) > 5500 && Count(i, 30, 300, 510, 650, 5, 8, 20, 14) > 60000;
    /// <summary>
    /// Stage is required too, because gold in the middle is also what the map's home world looks
    /// like.
    /// </summary>
    private static bool StagePlanet(StbImageSharp.ImageResult i) => Stage(i) && Count(i, 200, 400, 340, 540, 242, 191, 102, 50) > 1000;
    private static bool LanguageButtons(StbImageSharp.ImageResult i) => Count(i, 90, 366, 250, 414, 51, 128, 230) > 5000;

    [SkippableFact]
    public void The_road_is_drawn_step_by_step_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        Skip.If(MissingTool() is { } tool, $"The window is driven with xdotool, xwd and convert; {MissingTool()} is missing.");
        using var w = new DemoWindowDriver();

        var login = w.ShotWhen("demo-1-login", LoginButton);
        Assert.True(LoginButton(login), "the blue login button");
        Assert.True(Count(login, 130, 840, 410, 895, 240, 200, 120) > 8000, "the yellow language button");

        // The middle of the rectangle LoginButton checks; the other button clicks likewise land
        // inside the areas of their predicates.
        w.Click(270, 692);
        Assert.True(AccountWindow(w.ShotWhen("demo-2-account", AccountWindow)), "the account window's login button");
        w.Click(270, 412);
        w.Type("tester");
        w.Click(270, 503);
        w.Type("demo-pass");
        w.Click(370, 612);

        var servers = w.ShotWhen("demo-3-servers", EnterButton);
        Assert.True(EnterButton(servers), "the green enter button");
        Assert.True(Count(servers, 40, 120, 500, 200, 41, 77, 140) > 15000, "the chosen server's row");

        w.Click(350, 840);
        var map = w.ShotWhen("demo-4-map", HomeWorld);
        Assert.True(HomeWorld(map), "the golden home world in the middle");
        // HomeWorld is satisfied by one golden patch, so the variety of colours is checked to show
        // that the rest of the map is there.
        Assert.True(Colours(map, 0, 220, 540, 900) > 60, "the map is drawn (stars, territories, planets)");

        w.Click(270, 480);
        Assert.True(SendButton(w.ShotWhen("demo-5-card", SendButton)), "the card's send-fleet button");
        w.Click(180, 835);
        w.Wait(1);
        w.Shot("demo-6-fleet-hint");

        w.Click(437, 170);
        var guide = w.ShotWhen("demo-7-guide", StagePlanet);
        Assert.True(StagePlanet(guide), "the stage's planet");
        Assert.True(Stage(guide), "the stage seen through the page");
        // A counter-check on the earlier map shot: if Stage accepted it as well, the two asserts
        // above would prove nothing about the guide.
        Assert.False(Stage(map), "the map is not taken for the stage");
        w.Click(494, 46);
        // A fixed wait for the guide to close; the next click is meant for the map bar.
        w.Wait(2);

        w.Click(273, 170);
        w.Wait(0.5);
        w.Click(370, 390);
        var settings = w.ShotWhen("demo-8-settings-zh", LanguageButtons);
        Assert.True(LanguageButtons(settings), "the settings dialog's language buttons");
        // One differing byte is enough to pass; this only rules out that the window still shows
        // the very same map picture.
        Assert.False(Enumerable.SequenceEqual(map.Data, settings.Data));
    }
}
