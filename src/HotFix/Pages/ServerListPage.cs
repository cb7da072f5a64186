/*
 * Builds the server selection screen once, hidden, and refills it from the directory on every
 * Show. A successful fetch goes to Fill, which rebuilds the rows and passes a preferred server to
 * Choose; Choose sets Chosen, recolours the rows and requests that server's notice. Several
 * captions are functions that read Chosen and _noticeText when evaluated, so the state has to
 * change before _texts.Refresh is called. Neither bottom button hides the page itself: what
 * follows is up to the enter and back callbacks.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using HotFix.Net;
using Shell.Localisation;
using Shell.Net;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>
/// The server list from the directory: each server with its state and the player's role there,
/// the notice of the chosen server, the last server chosen preselected, and the button that
/// enters the game on the chosen server.
/// </summary>
internal sealed class ServerListPage
{
    private readonly Canvas _canvas;
    private readonly RectTransform _list;
    private readonly Text _notice;
    private readonly Text _chosenLabel;
    private readonly LocalisedTexts _texts = new();
    /// <summary>
    /// Pairs each row's background with its server, so Choose can recolour the rows and Fill can
    /// destroy them before the next build.
    /// </summary>
    private readonly List<(P_ServerLoginInfo Server, Image Background)> _rows = new();
    /// <summary>
    /// Null until a fetch has succeeded. RoleOn reads it, so Fill assigns it before building rows.
    /// </summary>
    private P_ServerList? _data;
    /// <summary>
    /// Empty while a notice is still on its way as well as when there is none; the label shows the
    /// placeholder for both.
    /// </summary>
    private string _noticeText = "";

    /// <summary>
    /// Null until Choose first runs; hiding the page or a failed fetch leaves it unchanged.
    /// </summary>
    public P_ServerLoginInfo? Chosen { get; private set; }

    public ServerListPage(Action<P_ServerLoginInfo> enter, Action back)
    {
        _canvas = UiBuild.Canvas("ServerListPage", 120);
        EngineObject.DontDestroyOnLoad(_canvas.GameObject);
        Shell.App.ModuleScope.Own(_canvas.GameObject);
        UiBuild.Backdrop(_canvas, "Background", new Color(0.03f, 0.05f, 0.12f, 1f));
        var page = _canvas.Page();
        var title = UiBuild.Label(page, "Title", "", 34, UiBuild.Gold);
        ((RectTransform)title.Transform).At(0, 420, 500, 50);
        _texts.Bind(title, "选择服务器");
        _list = UiBuild.Rect(page, "List").At(0, 170, 480, 380);

        var noticePanel = UiBuild.Panel(page, "NoticePanel");
        ((RectTransform)noticePanel.Transform).At(0, -150, 480, 200);
        var noticeTitle = UiBuild.Label(noticePanel.Transform, "NoticeTitle", "", 24, UiBuild.Accent);
        ((RectTransform)noticeTitle.Transform).At(0, 70, 440, 36);
        _texts.Bind(noticeTitle, "服务器公告");
        _notice = UiBuild.Label(noticePanel.Transform, "Notice", "", 22, UiBuild.TextMain, TextAnchor.UpperLeft);
        ((RectTransform)_notice.Transform).At(0, -20, 440, 130);
        _texts.Bind(_notice, () => _noticeText.Length == 0 ? Lang.Get("暂无公告") : Lang.Get(_noticeText));

        _chosenLabel = UiBuild.Label(page, "Chosen", "", 22, UiBuild.TextDim);
        ((RectTransform)_chosenLabel.Transform).At(0, -280, 480, 36);
        // The server name is itself looked up for translation before it is inserted into the
        // translated sentence.
        _texts.Bind(_chosenLabel, () => Chosen is null ? "" : Lang.Get("已选服务器：{0}", Lang.Get(Chosen.name)));

        var enterButton = UiBuild.Button(page, "EnterButton", "", new Color(0.2f, 0.65f, 0.35f, 1f), 28);
        ((RectTransform)enterButton.Transform).At(80, -360, 260, 72);
        _texts.Bind(enterButton.Caption(), "进入游戏");
        enterButton.OnClick.AddListener(() =>
        {
            Sounds.Click();
            if (Chosen is null) { MessageManagerOld.Show(Lang.Get("请先选择服务器")); return; }
            // Stored before entering, so that Fill can preselect this server through LastServer
            // next time.
            ServerDirectory.Remember(int.Parse(Chosen.index, System.Globalization.CultureInfo.InvariantCulture));
            enter(Chosen);
        });
        var backButton = UiBuild.Button(page, "BackButton", "", new Color(0.35f, 0.38f, 0.5f, 1f), 24);
        ((RectTransform)backButton.Transform).At(-150, -360, 160, 72);
        _texts.Bind(backButton.Caption(), "返回");
        backButton.OnClick.AddListener(() => { Sounds.Click(); back(); });
        _canvas.GameObject.SetActive(false);
        // The developer panel switched the list (test or live servers): fetch it again.
        Action refresh = () => { if (IsVisible) Show(); };
        // The delegate is held in a local because RemoveListener needs the same instance on
        // unload. A hidden page ignores the event, since its next Show fetches anyway.
        Shell.Events.MainEventCenter.Instance.RefreshServerList.AddListener(refresh);
        Shell.App.ModuleScope.OnUnload(() => Shell.Events.MainEventCenter.Instance.RefreshServerList.RemoveListener(refresh));
    }

    public bool IsVisible => _canvas.GameObject.ActiveSelf;

    public void Show()
    {
        _canvas.GameObject.SetActive(true);
        // A null list means failure: the alert is shown and the rows and choice already on the
        // page stay.
        ServerDirectory.FetchList(Lang.Get("正在获取服务器列表..."), (list, error) =>
        {
            if (list is null)
            {
                Alert.Ok(Lang.Get("获取服务器列表失败：{0}", error ?? ""));
                return;
            }
            Fill(list);
        });
    }

    public void Hide() => _canvas.GameObject.SetActive(false);

    private void Fill(P_ServerList list)
    {
        _data = list;
        // Without this, a second Show would lay new rows over the old ones.
        foreach (var (_, row) in _rows) EngineObject.Destroy(row.GameObject);
        _rows.Clear();
        for (int i = 0; i < list.loginlist.Length; i++)
        {
            // Declared inside the loop so that each row's click handler and captions capture their
            // own server.
            var server = list.loginlist[i];
            // Row centres step down by 100 from 150 (150, 50, -50), and a height of 88 leaves gaps
            // of 12.
            var row = UiBuild.Image(_list, "Server" + server.index, UiBuild.PanelColor, rounded: true);
            ((RectTransform)row.Transform).At(0, 150 - i * 100, 480, 88);
            var button = row.GameObject.AddComponent<Button>();
            button.TargetGraphic = row;
            button.OnClick.AddListener(() => { Sounds.Click(); Choose(server); });
            var name = UiBuild.Label(row.Transform, "Name", "", 26, UiBuild.TextMain, TextAnchor.MiddleLeft);
            ((RectTransform)name.Transform).At(-60, 16, 340, 40);
            _texts.Bind(name, () => Lang.Get(server.name));
            // The colour is fixed when the row is built, while the word beside it is a function
            // that is looked up again.
            var state = UiBuild.Label(row.Transform, "State", "", 22, StateColor(server.state), TextAnchor.MiddleRight);
            ((RectTransform)state.Transform).At(160, 16, 130, 40);
            _texts.Bind(state, () => Lang.Get(StateTerm(server.state)));
            var role = UiBuild.Label(row.Transform, "Role", "", 20, UiBuild.TextDim, TextAnchor.MiddleLeft);
            ((RectTransform)role.Transform).At(0, -20, 440, 32);
            // Looked up once per fill; null gives the "no role" caption.
            var r = RoleOn(server);
            _texts.Bind(role, () => r is null ? Lang.Get("无角色") : Lang.Get("角色：{0}（{1}级）", r.uname, r.ulevel));
            _rows.Add((server, row));
        }
        int last = ServerDirectory.LastServer;
        // Tries the remembered server, then the list's login_sid, then the first entry. With 3
        // remembered, login_sid 5 and servers "1" and "5", "5" is chosen. An empty list gives null
        // and Choose is not called.
        var preferred = list.loginlist.FirstOrDefault(s => s.index == last.ToString(System.Globalization.CultureInfo.InvariantCulture))
                        ?? list.loginlist.FirstOrDefault(s => s.index == list.login_sid.ToString(System.Globalization.CultureInfo.InvariantCulture))
                        ?? list.loginlist.FirstOrDefault();
        if (preferred is not null) Choose(preferred);
    }

    /// <summary>
    /// The role's sid is a number and the server's index is text, so they are compared as text: 7
    /// matches "7" but not "07". Gives null before any list has arrived or when no role matches.
    /// </summary>
    private P_ServerRoleInfo? RoleOn(P_ServerLoginInfo server) =>
        _data?.rolelist.FirstOrDefault(r => r.sid.ToString(System.Globalization.CultureInfo.InvariantCulture) == server.index);

    private void Choose(P_ServerLoginInfo server)
    {
        Chosen = server;
        // Falls back to the account when the player has no role on this server.
        DemoState.RoleName = RoleOn(server)?.uname ?? DemoState.Account;
        // Compares by reference, so the argument must be the very object held in _rows for its row
        // to light up.
        foreach (var (s, row) in _rows) row.Color = ReferenceEquals(s, server) ? new Color(0.16f, 0.3f, 0.55f, 0.95f) : UiBuild.PanelColor;
        // Cleared before the refresh so the previous server's notice does not stand under the new
        // name while the request runs.
        _noticeText = "";
        _texts.Refresh();
        // An index that is not a number leaves the server chosen, but no notice is requested.
        if (!int.TryParse(server.index, out int sid)) return;
        ServerDirectory.FetchNotice(sid, text =>
        {
            // Drops late replies: if A is chosen and then B, A's answer must not appear as B's
            // notice.
            if (!ReferenceEquals(Chosen, server)) return;
            _noticeText = text ?? "";
            _texts.Refresh();
        });
    }

    private static string StateTerm(int state) => state switch
    {
        1 => "流畅",
        2 => "繁忙",
        3 => "维护中",
        _ => "未开放",
    };

    /// <summary>
    /// State 3 and unknown states share the red colour; only StateTerm tells them apart.
    /// </summary>
    private static Color StateColor(int state) => state switch
    {
        1 => new Color(0.4f, 1f, 0.5f, 1f),
        2 => new Color(1f, 0.8f, 0.3f, 1f),
        _ => new Color(1f, 0.4f, 0.4f, 1f),
    };
}
