using static Game.Tests.DemoWindowDriver;

namespace Game.Tests;

/// <summary>The player's road in the real window: each step is clicked or typed, and its screenshot shows what the step draws.</summary>
public sealed class DemoWindowTests
{
    [SkippableFact]
    public void The_road_is_drawn_step_by_step_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        Skip.If(MissingTool() is { } tool, $"The window is driven with xdotool, xwd and convert; {MissingTool()} is missing.");
        using var w = new DemoWindowDriver();

        var login = w.Shot("demo-1-login");
        Assert.True(Count(login, 130, 666, 410, 718, 51, 140, 242) > 8000, "the blue login button");
        Assert.True(Count(login, 130, 750, 410, 815, 240, 200, 120) > 8000, "the yellow language button");

        w.Click(270, 692);
        w.Wait(1);
        var account = w.Shot("demo-2-account");
        Assert.True(Count(account, 290, 592, 450, 632, 40, 140, 225, 45) > 3000, "the account window's login button");
        w.Click(270, 412);
        w.Type("tester");
        w.Click(270, 503);
        w.Type("demo-pass");
        w.Click(370, 612);
        w.Wait(2);

        var servers = w.Shot("demo-3-servers");
        Assert.True(Count(servers, 230, 812, 470, 868, 51, 166, 89) > 8000, "the green enter button");
        Assert.True(Count(servers, 40, 120, 500, 200, 41, 77, 140) > 15000, "the chosen server's row");

        w.Click(350, 840);
        w.Wait(3);
        var map = w.Shot("demo-4-map");
        Assert.True(Colours(map, 0, 220, 540, 900) > 60, "the map is drawn (stars, territories, planets)");
        Assert.True(Count(map, 200, 410, 340, 530, 255, 217, 115, 60) > 1500, "the golden home world in the middle");

        w.Click(270, 480);
        w.Wait(0.7);
        var card = w.Shot("demo-5-card");
        Assert.True(Count(card, 80, 810, 280, 862, 51, 166, 89) > 6000, "the card's send-fleet button");
        w.Click(180, 835);
        w.Wait(1);
        w.Shot("demo-6-fleet-hint");

        w.Click(437, 170);
        w.Wait(6);
        var guide = w.Shot("demo-7-guide");
        Assert.True(Count(guide, 30, 300, 510, 650, 5, 8, 20, 14) > 60000, "the stage seen through the page");
        Assert.True(Count(guide, 200, 400, 340, 540, 242, 191, 102, 50) > 1000, "the stage's planet");
        w.Click(494, 46);
        w.Wait(2);

        w.Click(273, 170);
        w.Wait(0.5);
        w.Click(370, 420);
        w.Wait(0.5);
        var settings = w.Shot("demo-8-settings-zh");
        Assert.True(Count(settings, 90, 395, 250, 445, 51, 128, 230) > 5000, "the settings dialog's language buttons");
        Assert.False(Enumerable.SequenceEqual(map.Data, settings.Data));
    }
}
