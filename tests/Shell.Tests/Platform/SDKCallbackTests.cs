/*
 * Feeds SDKCallback the JSON answers of a platform SDK and checks what it does with them: it
 * updates the static User record, calls a static callback slot, raises the recharge event or shows
 * an alert dialog. Some tests call the handlers directly, others go through SendMessage with the
 * method's name. Slots and User fields are static, so a test fills them first, sends the message
 * and then reads them back.
 */
using Shell.Net;
using Shell.Platform;
using Shell.UI;

namespace Shell.Tests.Platform;

public sealed class SDKCallbackTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the "Main" object is
    /// created below; keep these two in this order.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly SDKCallback _sdk = new GameObject("Main").AddComponent<SDKCallback>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the answer text for a login. In these tests code 1 is a success and code 0 a failure
    /// whose msg is shown to the player.
    /// </summary>
    private static string Login(int code, string id = "id1", string session = "s1", string account = "acc1", string channel = "ch1", string msg = "") =>
        ShellJson.ToJson(new P_LoginData { code = code, login_id = id, login_session = session, login_account = account, login_channel = channel, msg = msg });

    private static int OpenDialogs => Alert.root is { } r ? r.ChildCount : 0;

    /// <summary>
    /// Needs at least one open dialog; the last child is the one added latest.
    /// </summary>
    private static string LastDialogText => Alert.root!.GetChild(Alert.root.ChildCount - 1).GameObject.GetComponent<_AlertOk>()!.AlertText!.Value;

    [Fact]
    public void A_successful_login_fills_the_account_record_and_reaches_the_game_modules_slot()
    {
        P_LoginData? got = null;
        SDKCallback.OnLoginCallback = d => got = d;
        _sdk.OnLogin(Login(1));
        Assert.Equal(("id1", "s1", "acc1", "ch1"), (User.login_id, User.login_session, User.login_account, User.login_channel));
        Assert.Equal("acc1", got!.login_account);
        Assert.Same(_sdk, SDKCallback.Instance);
    }

    [Theory]
    [InlineData("OnLogin")]
    [InlineData("OnRelogin")]
    [InlineData("OnAccountChangeInGame")]
    [InlineData("OnChannelAccountChangeInGame")]
    public void A_failed_login_answer_shows_its_message_and_changes_nothing(string message)
    {
        User.login_id = "keep";
        int calls = 0;
        SDKCallback.OnLoginCallback = _ => calls++;
        SDKCallback.OnSdkAccountChange = () => calls++;
        SDKCallback.OnChannelAccountChange = () => calls++;
        // SendMessage finds the handler by its name as text, so renaming one of these methods
        // breaks the call without a compile error.
        _sdk.GameObject.SendMessage(message, Login(0, id: "new", msg: "账号已冻结"));
        Assert.Equal("keep", User.login_id);
        Assert.Equal("", User.login_id_temp);
        Assert.Equal(0, calls);
        Assert.Equal(1, OpenDialogs);
        Assert.Equal("账号已冻结", LastDialogText);
        // The channel slot is used up by a failed answer too: it is emptied without being called,
        // since calls stays 0. The other three messages leave it in place.
        if (message == "OnChannelAccountChangeInGame") Assert.Null(SDKCallback.OnChannelAccountChange);
        else Assert.NotNull(SDKCallback.OnChannelAccountChange);
    }

    [Fact]
    public void A_relogin_clears_the_login_but_keeps_the_channel_and_asks_for_auto_login()
    {
        _sdk.OnLogin(Login(1));
        // Both values are set beforehand so that their reset by OnRelogin can be seen.
        User.AutoEntryGame = true;
        User.ReloginServer = new P_BattleServerInfo { sid = 3 };
        int changes = 0;
        SDKCallback.OnSdkAccountChange = () => changes++;
        _sdk.OnRelogin(Login(1, id: "other"));
        // The id "other" from the relogin answer is not stored. The login fields end up empty, and
        // AutoLogin is what asks for the next login.
        Assert.Equal(("", "", "", "ch1"), (User.login_id, User.login_session, User.login_account, User.login_channel));
        Assert.True(User.AutoLogin);
        Assert.False(User.AutoEntryGame);
        Assert.Null(User.ReloginServer);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void An_account_change_in_game_stores_the_new_login_without_auto_login()
    {
        // Starts as true, so the false below shows that the handler resets it, unlike OnRelogin,
        // which turns it on.
        User.AutoLogin = true;
        int changes = 0;
        SDKCallback.OnSdkAccountChange = () => changes++;
        _sdk.OnAccountChangeInGame(Login(1, id: "id2", channel: "ch2"));
        Assert.Equal(("id2", "ch2"), (User.login_id, User.login_channel));
        Assert.False(User.AutoLogin);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Only_the_first_of_two_channel_changes_calls_the_slot_and_only_the_temporary_fields_change()
    {
        _sdk.OnLogin(Login(1));
        int calls = 0;
        SDKCallback.OnChannelAccountChange = () => calls++;
        _sdk.OnChannelAccountChangeInGame(Login(1, id: "t1", session: "ts1", channel: "tc1"));
        // The slot was emptied by the first change, so this one calls nothing, yet it still
        // overwrites the temporary fields. That is why the count is 1 while the values are those
        // of "t2".
        _sdk.OnChannelAccountChangeInGame(Login(1, id: "t2", session: "ts2", channel: "tc2"));
        Assert.Equal(1, calls);
        Assert.Equal(("t2", "ts2", "tc2"), (User.login_id_temp, User.login_session_temp, User.login_channel_temp));
        Assert.Equal("id1", User.login_id);
    }

    [Fact]
    public void Clearing_the_login_info_empties_all_four_fields()
    {
        _sdk.OnLogin(Login(1));
        // The argument is not JSON and the call still works, so the handler must not start parsing
        // it.
        _sdk.DoClearLoginInfo("whatever");
        Assert.Equal(("", "", "", ""), (User.login_id, User.login_session, User.login_account, User.login_channel));
    }

    [Theory]
    [InlineData(1, "ok")]
    [InlineData(0, "cancelled")]
    public void A_payment_answer_is_broadcast_as_it_came_whatever_its_code(int code, string msg)
    {
        (int, string)? got = null;
        MainEventCenter.Instance.ClientRechargeCallback.AddListener((c, m) => got = (c, m));
        _sdk.OnPay("{\"code\":" + code + ",\"msg\":\"" + msg + "\"}");
        Assert.Equal((code, msg), got);
        // Unlike a failed login, a payment answer with code 0 opens no dialog; the listeners of
        // the event get the code and decide.
        Assert.Equal(0, OpenDialogs);
    }

    [Fact]
    public void Exit_share_splash_and_common_answers_reach_their_slots()
    {
        var seen = new List<string>();
        SDKCallback.OnExitGame = () => seen.Add("exit");
        SDKCallback.OnShareScreenshots = () => seen.Add("share");
        SDKCallback.OnSplashViewCompleted = () => seen.Add("splash");
        SDKCallback.OnCommonCallback = (m, msg) => seen.Add(m + ":" + msg);
        var go = _sdk.GameObject;
        go.SendMessage("DoExitGame", "");
        go.SendMessage("PlatformShareScreenshots", "x");
        go.SendMessage("SplashViewCompleted", "");
        // The JSON is split into two arguments for the slot, so methodName "voice" and msg "done"
        // arrive as "voice:done".
        go.SendMessage("CommonCallback", "{\"methodName\":\"voice\",\"msg\":\"done\"}");
        Assert.Equal(new[] { "exit", "share", "splash", "voice:done" }, seen);
    }

    [Fact]
    public void Clear_empties_the_account_change_and_exit_slots_only()
    {
        SDKCallback.OnSdkAccountChange = () => { };
        SDKCallback.OnExitGame = () => { };
        SDKCallback.OnLoginCallback = _ => { };
        SDKCallback.OnCommonCallback = (_, _) => { };
        // Login and common slots have to survive Clear; whoever set them is not asked to set them
        // again.
        SDKCallback.Clear();
        Assert.Null(SDKCallback.OnSdkAccountChange);
        Assert.Null(SDKCallback.OnExitGame);
        Assert.NotNull(SDKCallback.OnLoginCallback);
        Assert.NotNull(SDKCallback.OnCommonCallback);
    }

    [Fact]
    public void Text_that_is_not_json_fails_and_changes_nothing()
    {
        User.login_id = "keep";
        // ThrowsAny also accepts types derived from JsonException. The parse has to fail before
        // any User field is assigned, or "keep" would be lost.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => _sdk.OnLogin("not json"));
        Assert.Equal("keep", User.login_id);
    }
}
