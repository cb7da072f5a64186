/*
 * Plays the demo through a DemoWindowDriver and judges its steps by counting pixels of known
 * colours in screenshots. Small predicates tell whether a button or dialog is drawn; the tests
 * hand them to ShotWhen to wait for a step, and mostly assert them again on the picture it
 * returns. Positions are page units from the page's centre with y upwards, turned into window
 * pixels by w.Box and w.At, so the same numbers serve other window shapes. The game runs as a
 * process of its own, so input has to follow the shot that shows its target.
 */
using System.Text.RegularExpressions;
using StbImageSharp;
using static Game.Tests.DemoWindowDriver;

namespace Game.Tests;

/// <summary>The demo in the real window away from its one path: other window shapes and a resize, the keyboard, a restart, a window destroyed from outside.</summary>
public sealed class DemoWindowEdgeTests
{
    /// <summary>
    /// Call it before a driver is created. Skip.If throws to end the test, and only the Skippable
    /// attributes report that as skipped; under a plain Fact it would count as a failure.
    /// </summary>
    private static void SkipWithoutTools()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        Skip.If(MissingTool() is { } tool, $"The window is driven with xdotool, xwd and convert; {MissingTool()} is missing.");
    }

    private static int CountIn(ImageResult i, (int X0, int Y0, int X1, int Y1) box, int r, int g, int b, int tolerance = 40) =>
        Count(i, box.X0, box.Y0, box.X1, box.Y1, r, g, b, tolerance);

    /// <summary>Share of a box's pixels in a colour.</summary>
    private static float Share(ImageResult i, (int X0, int Y0, int X1, int Y1) box, int r, int g, int b, int tolerance = 40) =>
        CountIn(i, box, r, g, b, tolerance) / (float)Math.Max(1, (box.X1 - box.X0) * (box.Y1 - box.Y0));

    /// <summary>
    /// The box is 260 by 40 page units, and a share of it is compared instead of a pixel count, so
    /// 0.6 means the same at any page scale.
    /// </summary>
    private static bool LoginButton(DemoWindowDriver w, ImageResult i) => Share(i, w.Box(0, -212, 260, 40), 51, 140, 242) > 0.6f;
    // Plain or lit (the pointer over it).
    private static bool EnterButton(DemoWindowDriver w, ImageResult i) => Share(i, w.Box(80, -360, 220, 50), 56, 190, 100, 50) > 0.6f;
    /// <summary>
    /// Measured down from PageTop, not from the centre, because the map bar hangs on the page's top
    /// edge: with PageTop at 480 the centre is y = 310.
    /// </summary>
    private static bool SettingsButton(DemoWindowDriver w, ImageResult i) => Share(i, w.Box(3, w.PageTop - 170, 130, 40), 64, 89, 166) > 0.5f;
    // The OK dialog's button (the shell's blue) somewhere in the middle of the page.
    private static bool OkDialog(DemoWindowDriver w, ImageResult i)
    {
        var box = w.Box(0, -100, 400, 500);
        // The search box is far larger than the button, so a share would say little. The limit is
        // half of a 187 by 52 button, 4862 pixels at scale 1; PageScale counts twice because an
        // area shrinks in both directions, which leaves about 1215 at scale 0.5.
        return CountIn(i, box, 41, 140, 217, 18) > 187 * 52 * 0.5f * w.PageScale * w.PageScale;
    }
    private static bool LanguageButtons(DemoWindowDriver w, ImageResult i) => Share(i, w.Box(-100, 90, 160, 40), 51, 128, 230) > 0.5f;
    private static bool AccountWindow(DemoWindowDriver w, ImageResult i) => Count(i, 0, 0, w.Width, w.Height, 40, 140, 225, 30) > 1500 * w.PageScale * w.PageScale;

    /// <summary>The bars left and right (wide windows) or top and bottom (tall ones) are black.</summary>
    private static void AssertBars(DemoWindowDriver w, ImageResult i, string step)
    {
        // The page is 540 units wide, so x = -270 is its left edge, and the pixel found there is
        // also the width of the left bar.
        var (left, _) = w.At(-270, 0);
        var (_, pageTop) = w.At(0, w.PageTop);
        // A bar of 8 pixels or less is not checked, which covers the side where the page fills the
        // window. The measured area stops 2 pixels short of the page, so a blended edge does not
        // spoil the share.
        if (left > 8) Assert.True(Share(i, (0, 0, left - 2, w.Height), 0, 0, 0, 6) > 0.98f, $"{step}: the left bar is black");
        if (pageTop > 8) Assert.True(Share(i, (0, 0, w.Width, pageTop - 2), 0, 0, 0, 6) > 0.98f, $"{step}: the top bar is black");
    }

    /// <summary>
    /// Two wide shapes and one narrower than the page, so that bars appear at the sides as well as
    /// above and below.
    /// </summary>
    [SkippableTheory]
    [InlineData(900, 600)]
    [InlineData(400, 1000)]
    [InlineData(1280, 600)]
    public void At_other_window_shapes_the_road_is_laid_out_on_the_page_and_follows_a_resize(int width, int height)
    {
        SkipWithoutTools();
        using var w = new DemoWindowDriver(width, height);
        string shape = $"{width}x{height}";
        var login = w.ShotWhen($"shape-{shape}-1-login", i => LoginButton(w, i));
        Assert.True(LoginButton(w, login), "the login button where the page puts it");
        AssertBars(w, login, "login");
        // The frame-rate display: small, in the page's bottom-right corner.
        var corner = w.Box(234, 15 - w.PageTop, 68, 26);
        // The corner box is centred 15 units above the page's bottom edge and spans x 200 to 268,
        // just inside the edge at 270. Thin digits cover few pixels, hence a limit of only 3.
        Assert.True(Count(login, corner.X0, corner.Y0, corner.X1, corner.Y1, 124, 252, 138, 60) > 3, "the frame rate in the corner");
        // F3 hides it and shows it again.
        bool FrameRate(ImageResult i) => Count(i, corner.X0, corner.Y0, corner.X1, corner.Y1, 124, 252, 138, 60) > 3;
        w.Key("F3");
        // Waits for the inverted predicate: the key press takes effect some frames later, and a
        // shot taken at once could still show the number.
        Assert.False(FrameRate(w.ShotWhen($"shape-{shape}-1-no-fps", i => !FrameRate(i))), "F3 hid the frame rate");
        w.Key("F3");
        Assert.True(FrameRate(w.ShotWhen($"shape-{shape}-1-fps", FrameRate)), "F3 showed it again");

        // The account window with the keyboard: it opens in the name field (typed at once), Tab to
        // the password, Return.
        w.ClickAt(0, -212);
        Assert.True(AccountWindow(w, w.ShotWhen($"shape-{shape}-2-account", i => AccountWindow(w, i))), "the account window");
        // No click into the field first: if the window did not open with the name field focused,
        // the text would be lost and the server list would not come.
        w.Type("tester");
        w.Key("Tab");
        w.Type("demo-pass");
        w.Key("Return");
        var servers = w.ShotWhen($"shape-{shape}-3-servers", i => EnterButton(w, i));
        Assert.True(EnterButton(w, servers), "the enter button on the server list");
        AssertBars(w, servers, "servers");

        w.ClickAt(80, -360);
        var map = w.ShotWhen($"shape-{shape}-4-map", i => SettingsButton(w, i));
        Assert.True(SettingsButton(w, map), "the map bar's buttons inside the page");

        // Mid-game the window changes shape: the bar follows, and its buttons still answer.
        w.Resize(height > width ? 900 : 540, height > width ? 600 : 960);
        // The tall shape becomes 900x600 and the wide ones 540x960, so each case crosses from one
        // kind of bars to the other.
        var resized = w.ShotWhen($"shape-{shape}-5-resized", i => SettingsButton(w, i));
        Assert.True(SettingsButton(w, resized), "the map bar after the resize");
        AssertBars(w, resized, "resized");
        // PageTop is read again here instead of being kept from before the resize, since the
        // page's place in the window has changed.
        w.ClickAt(3, w.PageTop - 170);
        var settings = w.ShotWhen($"shape-{shape}-6-settings", i => LanguageButtons(w, i));
        Assert.True(LanguageButtons(w, settings), "the settings dialog after the resize");
        w.Key("Escape");
        Assert.False(LanguageButtons(w, w.ShotWhen($"shape-{shape}-7-closed", i => !LanguageButtons(w, i))), "Escape closed the settings");
    }

    [SkippableFact]
    public void A_dialog_keeps_the_keyboard_and_answers_Return_and_Escape()
    {
        SkipWithoutTools();
        using var w = new DemoWindowDriver();
        // Shots whose result is dropped serve as waits, so that the next click does not come
        // before its target is drawn.
        w.ShotWhen("keys-1-login", i => LoginButton(w, i));
        w.ClickAt(0, -212);
        w.ShotWhen("keys-2-account", i => AccountWindow(w, i));
        // Escape cancels the account window; the login page is back.
        w.Key("Escape");
        Assert.False(AccountWindow(w, w.ShotWhen("keys-3-cancelled", i => !AccountWindow(w, i))), "Escape closed the account window");
        w.ClickAt(0, -212);
        w.ShotWhen("keys-4-account", i => AccountWindow(w, i));
        w.Type("tester");
        w.Key("Tab");
        w.Type("demo-pass");
        w.Key("Return");
        w.ShotWhen("keys-5-servers", i => EnterButton(w, i));

        // The game server refuses: the failure dialog (Retry / Back). Tab stays in it, Escape
        // answers Back (not the page behind), and the server list stays.
        string admin = AdminAddress(w);
        // The switch has to be set before the enter button is clicked. EnsureSuccessStatusCode
        // makes a rejected request fail here and not later as a dialog that never came.
        using (var http = new HttpClient())
            http.PostAsync(admin + "/faults", new StringContent("{\"RefuseConnections\":true}")).GetAwaiter().GetResult().EnsureSuccessStatusCode();
        w.ClickAt(80, -360);
        bool Dialog(ImageResult i) => OkDialog(w, i);
        var dialog = w.ShotWhen("keys-6-dialog", Dialog);
        Assert.True(Dialog(dialog), "the failure dialog");
        // Three presses for two buttons: focus that could leave the dialog would by now be on the
        // page behind, and Escape would go there.
        w.Key("Tab");
        w.Key("Tab");
        w.Key("Tab");
        w.Key("Escape");
        var after = w.ShotWhen("keys-7-after", i => !Dialog(i));
        Assert.False(Dialog(after), "Escape answered the dialog");
        Assert.True(EnterButton(w, after), "the server list stays");
        // A second dialog could open a moment after the first one closes, so the list is looked at
        // again after half a second.
        w.Wait(0.5);
        Assert.True(EnterButton(w, w.Shot("keys-8-still")), "no other dialog opened behind");
    }

    /// <summary>
    /// Reads the address from the game's own output, as the port is not known beforehand. Polls
    /// every 200 ms for up to 20 seconds, then throws with the whole output so the failure can be
    /// read from the test log.
    /// </summary>
    private static string AdminAddress(DemoWindowDriver w)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            // The group takes everything up to the next white space. Without a matching line
            // FirstOrDefault gives null and the loop goes round again.
            var m = w.Output.Select(l => Regex.Match(l, @"fault switches at (\S+)")).FirstOrDefault(m => m.Success);
            if (m is not null) return m.Groups[1].Value;
            Thread.Sleep(200);
        }
        throw new Xunit.Sdk.XunitException("The game did not say where its fault switches are: " + string.Join("\n", w.Output));
    }

    [SkippableFact]
    public void A_restart_keeps_the_music_switched_off_and_the_chosen_avatar()
    {
        SkipWithoutTools();
        // Declared outside the using block because the second run needs the directory after the
        // first driver is disposed.
        string data;
        using (var w = new DemoWindowDriver())
        {
            data = w.DataDir;
            w.ShotWhen("restart-1-login", i => LoginButton(w, i));
            w.ClickAt(-190, 330);   // the avatar button
            // A fixed wait, as no predicate here recognises the open picker.
            w.Wait(0.5);
            w.ClickAt(55, 70);      // the third head icon
            w.ClickAt(0, -45);      // close the picker
            w.ClickAt(0, -212);
            w.ShotWhen("restart-2-account", i => AccountWindow(w, i));
            w.Type("tester");
            w.Key("Tab");
            w.Type("demo-pass");
            w.Key("Return");
            w.ShotWhen("restart-3-servers", i => EnterButton(w, i));
            w.ClickAt(80, -360);
            w.ShotWhen("restart-4-map", i => SettingsButton(w, i));
            w.ClickAt(3, w.PageTop - 170);
            w.ShotWhen("restart-5-settings", i => LanguageButtons(w, i));
            w.ClickAt(-105, -50);   // music off
            // Gives the game time to act on the click before the end of the block closes it.
            w.Wait(1);
        }
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // Only the presence of the keys is checked here; the second run shows that their values
        // were kept.
        Assert.Contains("\"headIcon\"", prefs);
        Assert.Contains("\"bgmVolume\"", prefs);

        using (var again = new DemoWindowDriver(dataDir: data))
        {
            again.ShotWhen("restart-6-login", i => LoginButton(again, i));
            // The comma matters: "music 0," does not match a volume such as 0.5.
            Assert.Contains(again.Output, l => l.Contains("Audio: volumes from the settings store: music 0,"));
            // The picker marks the third icon as the chosen one.
            again.ClickAt(-190, 330);
            var picker = again.ShotWhen("restart-7-picker", i => Count(i, 0, 0, i.Width, i.Height, 255, 255, 255, 10) > 50);
            // Icons stand 110 units apart, so the third is at -165 + 2 * 110 = 55, and an 80 unit
            // box does not reach its neighbours.
            int third = CountIn(picker, again.Box(55, 70, 80, 80), 255, 255, 255, 30);
            int first = CountIn(picker, again.Box(-165, 70, 80, 80), 255, 255, 255, 30);
            // Comparing the two icons rules out white that belongs to every icon. The division is
            // whole: with 41 pixels on the third, the first may have at most 9.
            Assert.True(third > 40 && first < third / 4, $"the chosen mark: third icon {third} white pixels, first {first}");
        }
    }

    [SkippableFact]
    public void A_window_destroyed_by_another_program_ends_the_game_with_a_line_in_the_log()
    {
        SkipWithoutTools();
        using var w = new DemoWindowDriver();
        w.ShotWhen("destroyed-1-login", i => LoginButton(w, i));
        w.DestroyWindow();
        // Waiting comes first: the exit code exists only once the process has ended, and the log
        // is complete only then.
        Assert.True(w.WaitForExit(20), "the game ended");
        Assert.Equal(0, w.ExitCode);
        var log = File.ReadAllText(Path.Combine(w.DataDir, "Player.log"));
        Assert.Contains("the window was probably closed by another program", log);
    }
}
