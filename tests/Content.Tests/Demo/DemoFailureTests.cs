/*
 * Plays the failures of a connection through a DemoWorld, which gives the tests both the client's
 * screens and the server behind them. A test usually brings the player to the server list or the
 * map, sets a switch on Server.Faults or calls Server.Game, and then clicks something that makes
 * the client notice. It steps the world until a dialog shows, compares the text and follows the
 * way back to the login screen or into the game. Order matters: a fault set before LogIn or
 * EnterGame could hit those steps instead of the one under test.
 */
namespace Content.Tests.Demo;

/// <summary>The failures a player meets, made with the development server's fault switches, and how they look.</summary>
public sealed class DemoFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each InlineData row, so a fault
    /// left on at the end of one case is not carried into the next through this field.
    /// </summary>
    private readonly DemoWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Presses the button of the one-button dialog, then gives it three frames to close, so that a
    /// check right after this call does not still find it.
    /// </summary>
    private void ConfirmDialog()
    {
        _w.Click("Button", "AlertOK");
        _w.Frames(3);
    }

    /// <summary>
    /// Waits for both signs, since the login button alone would not prove that the map has been
    /// taken down.
    /// </summary>
    private void BackAtLogin() => _w.StepUntil(() => _w.Find("LoginButton") is not null && _w.Find("MapHud") is null, "the login screen");

    [Fact]
    public void A_server_that_is_down_at_connect_says_so_and_the_server_list_stays()
    {
        _w.LogIn();
        _w.Server.Faults.RefuseConnections = true;
        // The switch and the listener are separate steps: without this wait the click could still
        // meet a listener in its former state. Changes to RefuseConnections in this class are
        // followed by the same call.
        _w.Server.Game.WaitForListenerState();
        _w.Click("EnterButton");
        ExpectConnectFailedDialog();
        _w.Click("No", ConnectFailed);
        _w.Frames(3);
        _w.Shown("ServerListPage");
        Assert.Null(_w.Find("MapHud"));

        // The server is back: the same button enters the game.
        _w.Server.Faults.RefuseConnections = false;
        _w.Server.Game.WaitForListenerState();
        _w.EnterGame();
    }

    /// <summary>The name of the game module's connect failure dialog.</summary>
    private const string ConnectFailed = "ConnectFailed";

    /// <summary>
    /// Waits for the dialog, then checks its text, its Retry label and that the connecting dialog
    /// has gone. It leaves the dialog open, so the caller chooses between Yes and No.
    /// </summary>
    private void ExpectConnectFailedDialog()
    {
        _w.StepUntil(() => _w.YesNoText(ConnectFailed) is not null, "the connect failure dialog");
        Assert.Equal("Cannot reach the server. Please try again later.", _w.YesNoText(ConnectFailed));
        Assert.Equal("Retry", _w.TextOf("Yes", ConnectFailed));
        Assert.Null(_w.Find("AlertLoading"));
    }

    /// <summary>Leaves the map by the way the path names, so the run has had a connection.</summary>
    private void HaveBeenInTheGame(string how)
    {
        _w.LogIn();
        _w.EnterGame();
        // Any value but "log out" takes the branch where the server closes the connection. Both
        // branches meet at the login screen and end logged in at the server list, with the game
        // not yet entered.
        if (how == "log out")
        {
            _w.Click("LogoutButton");
        }
        else
        {
            _w.Server.Game.CloseAll();
            _w.StepUntil(() => _w.DialogText() is not null, "the lost-connection dialog");
            ConfirmDialog();
        }
        BackAtLogin();
        _w.LogIn();
    }

    /// <summary>
    /// Two ways of losing the earlier connection times two kinds of absent server give four cases,
    /// so state left over from either way out would show in the next connect.
    /// </summary>
    [Theory]
    [InlineData("log out", "refused")]
    [InlineData("connection lost", "refused")]
    [InlineData("log out", "silent")]
    [InlineData("connection lost", "silent")]
    public void A_failed_connect_after_an_earlier_connection_ends_in_its_dialog_with_retry_and_the_way_back(string before, string server)
    {
        HaveBeenInTheGame(before);
        if (server == "refused") _w.Server.Faults.RefuseConnections = true;
        else _w.Server.Faults.Stall = true;
        _w.Server.Game.WaitForListenerState();
        // The server list has a loading dialog of its own under the same name, AlertLoading.
        // Unless it has closed first, the wait for the connecting dialog below could be satisfied
        // by the wrong one.
        _w.StepUntil(() => _w.Find("AlertLoading") is null, "the server list's loading dialog to close");
        _w.Click("EnterButton");
        if (server == "silent")
        {
            // Accepted, then nothing: the login's time limit ends the wait.
            _w.StepUntil(() => _w.Find("AlertLoading") is not null, "the connecting dialog");
            // Stops one second short of the limit to prove that the client is still waiting; the
            // dialog check after this block steps over the rest.
            _w.StepFor(Shell.Net._ZxSocketManager.LoginAnswerTimeout - 1);
            Assert.NotNull(_w.Find("AlertLoading"));
        }
        ExpectConnectFailedDialog();

        // Retry while the server is still away: the same dialog again.
        _w.Click("Yes", ConnectFailed);
        if (server == "silent") _w.StepFor(Shell.Net._ZxSocketManager.LoginAnswerTimeout);
        ExpectConnectFailedDialog();

        // The server is back: Retry enters the game.
        _w.Server.Faults.Clear();
        // Clear ends whichever of the two faults this row has set, so the last Retry needs no
        // branch.
        _w.Server.Game.WaitForListenerState();
        _w.Click("Yes", ConnectFailed);
        _w.StepUntil(() => _w.Find("MapHud") is not null, "the world map");
    }

    /// <summary>
    /// The reason comes in three shapes: a plain JSON string, an object with text and args, and a
    /// string that itself holds such an object as JSON. In the second row the text is translated to
    /// "Current language: {0}", "en" fills the gap, and the dialog puts "Login refused: " in front.
    /// The third row must be unwrapped once more to get there.
    /// </summary>
    [Theory]
    [InlineData("\"wrong session\"", "Login refused: wrong session")]
    [InlineData("{\"text\":\"当前语言：{0}\",\"args\":[\"en\"]}", "Login refused: Current language: en")]
    [InlineData("\"{\\\"text\\\":\\\"当前语言：{0}\\\",\\\"args\\\":[\\\"zh\\\"]}\"", "Login refused: Current language: zh")]
    public void A_refused_login_shows_the_servers_reason_through_the_translation(string reason, string shown)
    {
        _w.LogIn();
        _w.Server.Faults.LoginRefusal = reason;
        _w.StepUntil(() => _w.Find("AlertLoading") is null, "the server list's loading dialog to close");
        _w.Click("EnterButton");
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal(shown, _w.DialogText());
        Assert.Null(_w.Find("AlertLoading"));
    }

    /// <summary>
    /// The field's world is disposed in the body and again by xUnit through Dispose, so
    /// DemoWorld.Dispose has to accept a second call.
    /// </summary>
    [Fact]
    public void A_server_list_whose_role_entries_are_null_is_shown_without_them()
    {
        // The test's own world, on a directory whose roles of the account are a null and a role without its fields.
        _w.Dispose();
        var data = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(new DevServer.DevServerOptions().DataFile));
        // Only the roles of "tester" are replaced, and the result goes to a temporary file, so the
        // development server's own data file stays as it is.
        data["roles"]!["tester"] = Newtonsoft.Json.Linq.JArray.Parse("[null, {\"sid\": 2, \"uname\": null}]");
        var file = Path.Combine(Repo.TempDir("directory-"), "directory.json");
        File.WriteAllText(file, data.ToString());
        using var w = new DemoWorld(configure: o => o.DataFile = file);
        w.LogIn();
        w.Frames(10);
        Assert.Null(w.DialogText());
        Assert.Contains("No role yet", w.ShownTexts());
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void A_lost_connection_with_a_request_waiting_leaves_a_dialog_that_closes()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Server.Faults.Stall = true;
        _w.ClickWorld(_w.SomePlanet());
        _w.Click("SendFleetButton");
        // The loading display comes up only after RpcLoadingTime, so the test steps half a second
        // past it before expecting it.
        _w.StepFor(Shell.Net.BaseRpc.RpcLoadingTime + 0.5f);
        Assert.True(Shell.Net.Widgets._NetworkLoading.Instance!.IsShown);
        _w.Server.Game.CloseAll();
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("The connection to the server was lost. Please log in again.", _w.DialogText());
        Assert.False(Shell.Net.Widgets._NetworkLoading.Instance!.IsShown);
        Assert.False(Shell.Net.Widgets._TouchBlockLayer.Instance!.IsBlocking);
        ConfirmDialog();
        Assert.Null(_w.Find("AlertOK"));
        BackAtLogin();
    }

    [Fact]
    public void A_server_that_stops_answering_mid_game_ends_in_the_lost_connection_dialog_within_its_time_limits()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Server.Faults.Stall = true;
        _w.ClickWorld(_w.SomePlanet());
        _w.Click("SendFleetButton");
        // The request's limit, then one reconnection whose login gets no answer.
        _w.StepFor(Shell.Net.BaseRpc.RequestTimeout + 1);
        _w.Shown("ReconnectLoading");
        _w.StepFor(Shell.Net._ZxSocketManager.LoginAnswerTimeout + 1);
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("The connection to the server was lost. Please log in again.", _w.DialogText());
        Assert.Null(_w.Find("ReconnectLoading"));
        Assert.Null(_w.Find("AlertLoading"));
        ConfirmDialog();
        BackAtLogin();
    }

    /// <summary>The next answer is a garbage frame: the receive fails mid-game.</summary>
    private void BreakTheConnection()
    {
        // The switch breaks nothing by itself. The fleet request is what makes the server answer,
        // so the player must already be on the map.
        _w.Server.Faults.NextFrame = DevServer.FaultFrame.Garbage;
        _w.ClickWorld(_w.SomePlanet());
        _w.Click("SendFleetButton");
    }

    [Fact]
    public void A_lost_connection_reconnects_and_logs_in_again_and_the_game_goes_on()
    {
        _w.LogIn();
        _w.EnterGame();
        int logins = _w.Server.Game.Stats.Logins;
        BreakTheConnection();
        // The count is taken after the first login, so a rise from 1 to 2 is the client's own
        // login, made without a click.
        _w.StepUntil(() => _w.Server.Game.Stats.Logins == logins + 1, "the new login after the reconnection");
        _w.StepUntil(() => _w.Find("ReconnectLoading") is null, "the reconnection dialog to go");
        _w.Shown("MapHud");
        Assert.Null(_w.DialogText());
        _w.ClickWorld(_w.SomePlanet());
        _w.Click("SendFleetButton");
        _w.StepUntil(() => _w.Hints().Any(h => h.StartsWith("Fleet on its way to ")), "a fleet sent after the reconnection");
    }

    [Fact]
    public void A_connection_lost_for_good_tries_to_reconnect_then_asks_to_log_in_again()
    {
        _w.LogIn();
        _w.EnterGame();
        // Refusing new connections leaves the open one alive: the request still goes out on it,
        // and the reconnection is what gets refused.
        _w.Server.Faults.RefuseConnections = true;
        _w.Server.Game.WaitForListenerState();
        BreakTheConnection();
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("The connection to the server was lost. Please log in again.", _w.DialogText());
        Assert.Contains(_w.Log, l => l.Contains("connection failed (Receive)"));
        BackAtLogin();
        var dialog = _w.Shown("AlertOK");
        ConfirmDialog();
        // The variable still holds its reference, so this can be true only through an equality
        // operator that reports a destroyed object as null. Assert.Null would not do here.
        Assert.True(dialog == null, "the dialog takes the tap: the sent request's touch block went with the connection");
    }

    [Fact]
    public void A_server_that_closes_the_connection_sends_the_player_back_to_the_login_screen_with_a_dialog()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Server.Game.CloseAll();
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("The connection to the server was lost. Please log in again.", _w.DialogText());
        BackAtLogin();
    }

    [Fact]
    public void An_account_conflict_push_shows_the_servers_text_once_and_returns_to_the_login_screen()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Server.Game.PushAccountConflict("该账号已在其他设备登录");
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("该账号已在其他设备登录", _w.DialogText());
        ConfirmDialog();
        BackAtLogin();
        // Five more frames give a second dialog, such as the one for a lost connection, time to
        // appear if the push were followed by one.
        _w.Frames(5);
        Assert.Null(_w.DialogText());
    }

    [Fact]
    public void Maintenance_answers_a_request_with_the_maintenance_dialog_and_the_login_screen_after_it()
    {
        _w.LogIn();
        _w.EnterGame();
        // Set after entering, so the open connection stays and the next request gets the
        // maintenance answer.
        _w.Server.Faults.Maintenance = true;
        _w.ClickWorld(_w.SomePlanet());
        _w.Click("SendFleetButton");
        _w.StepUntil(() => _w.DialogText() is not null, "the dialog");
        Assert.Equal("The server is under maintenance. Tap OK to return to the login screen.", _w.DialogText());
        ConfirmDialog();
        BackAtLogin();
        _w.Frames(5);
        Assert.Null(_w.DialogText());
    }
}
