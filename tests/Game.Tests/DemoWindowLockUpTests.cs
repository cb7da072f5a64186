using static Game.Tests.DemoWindowDriver;

namespace Game.Tests;

/// <summary>
/// After a connection in the run (logged out, or the connection lost), a connect that fails or
/// gets no answer still ends in its dialog with Retry and Back: in the real window, with real
/// clicks, the game server's switches set through the admin endpoint.
/// </summary>
public sealed class DemoWindowLockUpTests
{
    private static bool LoginButton(StbImageSharp.ImageResult i) => Count(i, 130, 666, 410, 718, 51, 140, 242) > 8000;
    private static bool AccountWindow(StbImageSharp.ImageResult i) => Count(i, 290, 592, 450, 632, 40, 140, 225, 45) > 3000;
    private static bool EnterButton(StbImageSharp.ImageResult i) => Count(i, 230, 812, 470, 868, 51, 166, 89) > 8000;
    private static bool HomeWorld(StbImageSharp.ImageResult i) => Count(i, 200, 410, 340, 530, 255, 217, 115, 60) > 1500;
    // The connect failure dialog: a grey Back and a blue Retry side by side (lighter while the pointer is on it).
    private static bool RetryDialog(StbImageSharp.ImageResult i) =>
        Count(i, 290, 535, 450, 578, 45, 160, 235, 45) > 4000 && Count(i, 90, 535, 250, 578, 42, 58, 87, 12) > 4000;
    // The lost-connection dialog: one blue OK in the middle, no Back beside it.
    private static bool LostDialog(StbImageSharp.ImageResult i) =>
        Count(i, 185, 535, 355, 578, 45, 160, 235, 45) > 5000 && Count(i, 90, 535, 170, 578, 42, 58, 87, 12) < 500;

    private static void Expect(DemoWindowDriver w, string step, Func<StbImageSharp.ImageResult, bool> drawn, string what) =>
        Assert.True(drawn(w.ShotWhen(step, drawn)), what);

    [SkippableFact]
    public void A_failed_or_unanswered_connect_after_a_logout_or_a_lost_connection_ends_in_its_dialog_with_the_way_back()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        Skip.If(MissingTool() is { } tool, $"The window is driven with xdotool, xwd and convert; {MissingTool()} is missing.");
        using var w = new DemoWindowDriver();

        Expect(w, "lockup-1-login", LoginButton, "the login screen");
        w.Click(270, 692);
        Expect(w, "lockup-2-account", AccountWindow, "the account window");
        w.Click(270, 412);
        w.Type("tester");
        w.Click(270, 503);
        w.Type("demo-pass");
        w.Click(370, 612);
        Expect(w, "lockup-3-servers", EnterButton, "the server list");
        w.Click(350, 840);
        Expect(w, "lockup-4-map", HomeWorld, "the map");

        // Log out, log in again, and the server refuses: the dialog, then Back to the list.
        w.Click(109, 170);
        Expect(w, "lockup-5-login-again", LoginButton, "the login screen after the logout");
        w.Click(270, 692);
        Expect(w, "lockup-6-servers-again", EnterButton, "the server list for the remembered account");
        w.Faults("{\"RefuseConnections\":true}");
        w.Click(350, 840);
        Expect(w, "lockup-7-refused", RetryDialog, "the connect failure dialog with Retry and Back after a logout");
        w.Click(370, 556);
        Expect(w, "lockup-8-retry-refused", RetryDialog, "Retry while refused: the dialog again");
        w.Click(169, 556);
        Expect(w, "lockup-9-back", EnterButton, "Back: the server list, its enter button free");
        w.Faults("clear");
        w.Click(350, 840);
        Expect(w, "lockup-10-map", HomeWorld, "the map after the server came back");

        // The connection is lost, log in again, and the server accepts but never answers.
        w.Faults("close");
        Expect(w, "lockup-11-lost", LostDialog, "the lost-connection dialog");
        w.Click(270, 556);
        Expect(w, "lockup-12-login", LoginButton, "the login screen after OK");
        w.Click(270, 692);
        Expect(w, "lockup-13-servers", EnterButton, "the server list");
        w.Faults("{\"Stall\":true}");
        w.Click(350, 840);
        Expect(w, "lockup-14-silent", RetryDialog, "the connect failure dialog once the login's time limit passed");
        w.Faults("clear");
        w.Click(370, 556);
        Expect(w, "lockup-15-map", HomeWorld, "Retry enters the game");
    }
}
