/*
 * Steers the player between login screen, server list and world map by reacting to callbacks from
 * the pages, the platform login and the game session. A platform login leads to the server list,
 * choosing a server starts a connection, and the session's ready event shows the map. Leaving the
 * game or losing the connection hides the map and returns to login. Tick has to run every frame,
 * and Unload packs the current state for the constructor of the next instance.
 */
using SampleMap;
using Engine;
using HotFix.Map;
using HotFix.Net;
using HotFix.Pages;
using Newtonsoft.Json.Linq;
using Shell.Guide;
using Shell.Localisation;
using Shell.Net;
using Shell.Platform;
using Shell.UI;
using System.Numerics;

namespace HotFix.Demo;

/// <summary>
/// The player's road: login screen, server list, connecting and logging in to the game server,
/// the world map with its screen, fleets, the battle guide and the settings; failures of the
/// connection lead back to the login screen.
/// </summary>
internal sealed class DemoGame
{
    public const int FleetSeconds = 3;
    public const string ConnectFailedDialog = "ConnectFailed";

    private readonly GameSession _session = new();
    private readonly LoginPage _login;
    private readonly ServerListPage _servers;
    private readonly SettingsDialog _settings = new();
    private readonly MapHud _hud;
    private readonly ConfirmedDialogs _dialogs;
    /// <summary>
    /// Built on the first entry into the game and then only hidden, so later entries reuse the same
    /// map.
    /// </summary>
    private MapStage? _map;
    private _SpaceBattleGuide? _guide;
    private _AlertLoading? _connecting;
    private P_ServerLoginInfo? _server;
    /// <summary>
    /// Routes of fleets the player sent, keyed by the fleet id from the server's answer; the map's
    /// own built-in routes are not in here.
    /// </summary>
    private readonly Dictionary<int, GameObject> _routes = new();
    private int _frames;
    /// <summary>
    /// True from ShowMap until LeaveMap; it decides whether a lost connection means leaving the map
    /// or a failed connect.
    /// </summary>
    private bool _inGame;

    public DemoGame(DemoHandOff? resume = null)
    {
        GameSession.EnsureNetwork();
        _dialogs = ConfirmedDialogs.Install();
        LoginArt.CreateBackground();
        _login = new LoginPage(AskForAccount, () => PlatformSdk.GetInstance().SwitchAccount());
        _servers = new ServerListPage(Enter, BackToLogin);
        _hud = new MapHud(OpenGuide, _settings.Show, () => { _session.Close(); LeaveMap(); });
        _hud.SendFleet += SendFleet;
        _hud.CoordinateTapped += CentreOn;
        _session.Ready += OnReady;
        _session.ConnectFailed += OnConnectFailed;
        _session.LoginRefused += reason => { CloseConnecting(); Alert.Ok(Lang.Get("登录被拒绝：{0}", Lang.TranslateJsonString(reason)), title: Lang.Get("登录游戏")); };
        _session.LoggedOut += OnLoggedOut;
        _session.FleetArrived += OnFleetArrived;
        SDKCallback.OnLoginCallback = OnAccount;
        // Comes last because resuming may show the map or the server list at once, which needs the
        // pages created and the session events subscribed.
        if (resume is not null) Resume(resume);
    }

    /// <summary>A reload in place: the page shown and the road's choices, for the next module.</summary>
    public DemoHandOff Unload()
    {
        var page = _inGame ? DemoPage.Map : _servers.IsVisible ? DemoPage.Servers : DemoPage.Login;
        var state = new DemoHandOff(page, DemoState.Account, DemoState.Secret, DemoState.HeadIcon, DemoState.RoleName, _server, _map?.Camera.Transform.Position);
        _session.Detach();
        // Delegates compare by target and method, so the callback is cleared only while it is
        // still this instance's; one installed by another instance stays.
        if (SDKCallback.OnLoginCallback == OnAccount) SDKCallback.OnLoginCallback = null;
        _dialogs.Uninstall();
        return state;
    }

    /// <summary>Comes back where the old module was; the map only while its connection is still logged in.</summary>
    private void Resume(DemoHandOff state)
    {
        DemoState.Account = state.Account;
        DemoState.Secret = state.Secret;
        DemoState.HeadIcon = state.HeadIcon;
        DemoState.RoleName = state.RoleName;
        _server = state.Server;
        // If the session cannot be resumed, a handed-over map page falls through to the branch
        // below and ends on the server list, provided an account is known. With an empty account
        // the login screen stays.
        if (state.Page == DemoPage.Map && _session.Resume(state.Account, state.Secret))
        {
            ShowMap();
            // Must follow ShowMap, which creates the map and its camera.
            if (state.Camera is { } camera) _map!.Camera.Transform.Position = camera;
        }
        else if (state.Page != DemoPage.Login && state.Account.Length > 0)
        {
            _login.SetVisible(false);
            _servers.Show();
        }
    }

    public void Tick()
    {
        _frames++;
        // Available only outside the game, and the search by name keeps a second key press from
        // opening a second panel.
        if (!_inGame && Input.GetKeyDown(DeveloperPanel.OpenKey) && GameObject.Find("DeveloperPanel") == null) DeveloperPanel.Open();
        _login.Tick(_frames);
        _hud.Tick();
    }

    private void AskForAccount() => PlatformSdk.GetInstance().DoLogin();

    private void OnAccount(P_LoginData data)
    {
        // An empty login_account falls back to login_id, and the result is the account used for
        // connecting and for the greeting.
        DemoState.Account = data.login_account.Length > 0 ? data.login_account : data.login_id;
        DemoState.Secret = data.login_session;
        MessageManagerOld.Show(Lang.Get("账号已登录：{0}", DemoState.Account));
        _login.SetVisible(false);
        _servers.Show();
    }

    private void BackToLogin()
    {
        _servers.Hide();
        _login.SetVisible(true);
    }

    private void Enter(P_ServerLoginInfo server)
    {
        _server = server;
        CloseConnecting();
        // Stored before Connect is called, because OnLoggedOut takes a non-null value as the sign
        // that a connect is under way.
        _connecting = Alert.Loading(Lang.Get("正在连接服务器..."));
        _session.Connect(server.address, DemoState.Account, DemoState.Secret);
    }

    private void CloseConnecting()
    {
        if (_connecting != null) EngineObject.Destroy(_connecting.GameObject);
        _connecting = null;
    }

    private void OnConnectFailed(string reason)
    {
        CloseConnecting();
        EngineLog.LogWarning("HotFix: connect failed: " + reason);
        // A reconnection whose login or clock never came: the game is left, Retry enters again.
        if (_inGame) LeaveMap();
        // Copied so that Retry enters the server that failed, even if the field has changed by the
        // time the button is pressed.
        var server = _server;
        // Removes an earlier dialog of the same name first, so repeated failures leave one dialog
        // instead of a stack.
        Alert.DestroyAlertsByName(name => name == ConnectFailedDialog);
        var dialog = Alert.YesNo(Lang.Get("无法连接服务器，请稍后再试。"), ConnectFailedDialog);
        dialog?.SetYesButonText(Lang.Get("重试"));
        dialog?.SetNoButonText(Lang.Get("返回"));
        dialog?.SetYesCallback(() =>
        {
            dialog!.Close();
            if (server is not null) Enter(server);
        });
    }

    private void OnReady()
    {
        CloseConnecting();
        ShowMap();
        Sounds.Music(Sounds.MapMusic);
        // IsReturning also records the account, so it is asked once per entry; an extra call
        // before this one would greet a new player as a returning one.
        MessageManagerOld.Show(DemoState.IsReturning(DemoState.Account)
            ? Lang.Get("登录成功，欢迎回来，指挥官！")
            : Lang.Get("登录成功，欢迎你，新指挥官 {0}！", DemoState.Account));
    }

    private void ShowMap()
    {
        _inGame = true;
        _servers.Hide();
        _login.SetVisible(false);
        _map ??= BuildMap();
        _map.SetVisible(true);
        _hud.Show(_server?.name ?? "");
    }

    private MapStage BuildMap()
    {
        var map = MapStage.Build();
        map.PlanetClicked += id => { Sounds.Click(); _hud.OpenCard(id); };
        return map;
    }

    private void LeaveMap()
    {
        _inGame = false;
        _hud.Hide();
        _settings.Hide();
        if (_guide != null && _guide.GameObject.ActiveSelf) _guide.GameObject.SetActive(false);
        _map?.SetVisible(false);
        // The map outlives the game, so sent fleets' routes are taken off here or they would
        // reappear at the next entry.
        foreach (var route in _routes.Values) _map?.RemoveRoute(route);
        _routes.Clear();
        _servers.Hide();
        _login.SetVisible(true);
        Sounds.Music(Sounds.LoginMusic);
    }

    /// <summary>The socket manager gave up on the connection (reported once per game, however many failures led there).</summary>
    private void OnLoggedOut()
    {
        if (!_inGame)
        {
            // A logout while connecting is that connect failing: its dialog and the way back follow.
            if (_connecting != null) OnConnectFailed("logged out while connecting");
            return;
        }
        // Equal frame numbers mean a dialog was confirmed in this very frame; the map is still
        // left, but no second alert is shown.
        bool alreadyConfirmed = _dialogs.LastConfirmedFrame == Time.FrameCount;
        CloseConnecting();
        LeaveMap();
        if (!alreadyConfirmed) Alert.Ok(Lang.Get("与服务器的连接已断开，请重新登录。"));
    }

    private void SendFleet(int target)
    {
        int from = MapStage.HomeId;
        if (target == from)
        {
            MessageManagerOld.Show(Lang.Get("舰队已在母星"));
            return;
        }
        // The answer is handed to the main thread, since handling it changes the map and the
        // screen.
        BaseRpc.Send("sendFleet", Json.ToJsonString(from, target, FleetSeconds), (socket, json) =>
            socket.RunInMainThread(() => OnFleetSent(target, json)), showLoading: true, blockTouch: true);
    }

    private void OnFleetSent(int target, string? json)
    {
        JArray answer;
        try { answer = JArray.Parse(json ?? ""); }
        catch (Newtonsoft.Json.JsonException) { return; }
        // An answer of [1, 7] adds a route stored under fleet 7; [0, 7] or [1] is dropped without
        // a message, as is text that is not a JSON array.
        if (answer.Count < 2 || (int)answer[0] != 1 || _map is null) return;
        int fleet = (int)answer[1];
        var from = WorldPositionOf(MapStage.HomeId);
        _routes[fleet] = _map.AddRoute(from, WorldPositionOf(target), "Fleet " + fleet);
        _hud.CloseCard();
        MessageManagerOld.Show(Lang.Get("舰队已出发，前往 {0}", Shell.WorldMap.WorldPositionCul.PlanetId_to_WorldPos_String(target)));
    }

    private void OnFleetArrived(int fleet, int target)
    {
        // The arrival is announced even when no route is stored for the fleet.
        if (_routes.Remove(fleet, out var route)) _map?.RemoveRoute(route);
        MessageManagerOld.Show(Lang.Get("舰队已抵达 {0}", Shell.WorldMap.WorldPositionCul.PlanetId_to_WorldPos_String(target)));
    }

    private static Vector2 WorldPositionOf(int id) => Shell.WorldMap.WorldPositionCul.PlanetId_to_WorldPosV2(id);

    private void CentreOn(Vector2 world)
    {
        if (_map is null) return;
        var cam = _map.Camera.Transform;
        var ground = MapLayout.ViewCentre(cam);
        // Shifts the camera by the gap between the target and the point now in view: from X 10 to
        // X 14 it moves by 4, its rotation unchanged.
        cam.Position += MapLayout.ScenePoint(world) - ground;
    }

    private void OpenGuide()
    {
        // Created on first opening and reused later, which is why the name is set again each time.
        if (_guide == null) Shell.App.ModuleScope.Own((_guide = SpaceBattleGuidePage.Create(Sounds.Click, null, 1, DemoState.RoleName)).GameObject);
        _guide.uname = DemoState.RoleName;
        _guide.OnShow(1);
    }
}
