/*
 * Builds and runs the heads-up display over the world map. The constructor creates all the
 * controls hidden; Show names the server, starts the supply schedule and refreshes the texts, and
 * Hide closes the card and cancels the schedule. While visible, Tick rewrites the clock and the
 * countdown, whereas the other texts change on a refresh. OpenPlanet is the state behind the
 * planet card: its title, its coordinate and the send button all read it. Fleet orders and tapped
 * coordinates leave through events, the bar's buttons through the constructor's callbacks.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Events;
using Shell.Localisation;
using Shell.UI;
using Shell.WorldMap;
using System.Globalization;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>
/// The world map's screen: the server and role, the server clock, the countdown to the next
/// supply drop (a server-time schedule), buttons for the battle guide, the settings and logging
/// out, and the card of a clicked planet with its coordinate as a touch word and the button that
/// sends a fleet there.
/// </summary>
internal sealed class MapHud
{
    /// <summary>
    /// Added to the server timestamp, so it is in the same unit.
    /// </summary>
    public const int SupplyInterval = 60;

    private readonly Canvas _canvas;
    private readonly LocalisedTexts _texts = new();
    private readonly GameObject _card;
    private readonly ZxText _coordinate;
    private readonly Text _clock;
    private readonly Text _countdown;
    /// <summary>
    /// When the pending supply event is due. It also serves as that event's key, since RemoveEvent
    /// needs the time it was added with; remove the event before changing this.
    /// </summary>
    private long _nextSupply;
    /// <summary>
    /// A source wording, looked up through Lang at each refresh, so it follows the language.
    /// </summary>
    private string _serverName = "";

    /// <summary>
    /// The planet on the card, null while the card is closed.
    /// </summary>
    public int? OpenPlanet { get; private set; }

    public event Action<int>? SendFleet;
    public event Action<Vector2>? CoordinateTapped;

    public MapHud(Action openGuide, Action openSettings, Action logout)
    {
        _canvas = UiBuild.Canvas("MapHud", 50);
        EngineObject.DontDestroyOnLoad(_canvas.GameObject);
        Shell.App.ModuleScope.Own(_canvas.GameObject);
        // Reads _nextSupply when the module unloads and not now, so it removes the event pending
        // at that moment.
        Shell.App.ModuleScope.OnUnload(() => UpdateManager.Instance?.RemoveEvent(_nextSupply, OnSupply));
        var page = _canvas.Page();
        var bar = UiBuild.Panel(page, "TopBar");
        ((RectTransform)bar.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(10, -206), new Vector2(-10, -10));
        // The bar spans the screen's width; clicks between its buttons should reach the map.
        bar.RaycastTarget = false;
        var server = UiBuild.Label(bar.Transform, "Server", "", 18, UiBuild.Gold, TextAnchor.MiddleLeft);
        ((RectTransform)server.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(16, -44), new Vector2(-16, -6));
        _texts.Bind(server, () => Lang.Get("{0} · 指挥官 {1}", Lang.Get(_serverName), DemoState.RoleName));
        _clock = UiBuild.Label(bar.Transform, "Clock", "", 20, UiBuild.TextMain, TextAnchor.MiddleLeft);
        ((RectTransform)_clock.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(16, -80), new Vector2(-16, -46));
        _texts.Bind(_clock, () => Lang.Get("服务器时间 {0}", TimeManager.ServerDateTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture)));
        _countdown = UiBuild.Label(bar.Transform, "Countdown", "", 20, UiBuild.Accent, TextAnchor.MiddleLeft);
        ((RectTransform)_countdown.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(16, -114), new Vector2(-16, -82));
        _texts.Bind(_countdown, () => Lang.Get("下次补给：{0}", Shell.Guide.SpaceBattleTools.getLastTime_HMS(_nextSupply)));

        // Buttons are 154 wide and their right edges 164 apart, which leaves gaps of 10; a further
        // button would take -508.
        Button(bar.Transform, "GuideButton", "战斗指南", -16f, openGuide);
        Button(bar.Transform, "SettingsButton", "设置", -180f, openSettings);
        Button(bar.Transform, "LogoutButton", "退出登录", -344f, logout);

        // Bottom line, clear of the frame-rate display in the bottom-right corner (two lines when long).
        var hint = UiBuild.Label(page, "MapHint", "", 18, UiBuild.TextDim, TextAnchor.LowerCenter);
        ((RectTransform)hint.Transform).Span(new Vector2(0, 0), new Vector2(1, 0), new Vector2(80, 8), new Vector2(-80, 56));
        _texts.Bind(hint, "拖动平移，滚轮缩放，点击行星查看");

        var card = UiBuild.Panel(page, "PlanetCard");
        _card = card.GameObject;
        ((RectTransform)card.Transform).At(0, -300, 480, 220);
        var cardTitle = UiBuild.Label(card.Transform, "Name", "", 26, UiBuild.TextMain);
        ((RectTransform)cardTitle.Transform).At(0, 72, 440, 40);
        // The area index counts from 0 and is shown from 1.
        _texts.Bind(cardTitle, () => OpenPlanet is { } id
            ? Lang.Get("行星 · 第{0}星区", WorldPositionCul.GetAreaIndex(WorldPositionCul.PlanetId_to_WorldPosV2(id)) + 1)
            : "");
        var coordGo = UiBuild.Rect(card.Transform, "Coordinate").At(0, 22, 440, 44).GameObject;
        _coordinate = coordGo.AddComponent<ZxText>();
        _coordinate.FontSize = 26;
        _coordinate.Color = UiBuild.TextMain;
        _coordinate.Alignment = TextAnchor.MiddleCenter;
        _coordinate.ExpansionHyperLink = new[] { true, true };
        _coordinate.SetHyperlinkCallback((_, url) => OnCoordinate(url));
        _texts.Bind(_coordinate, () => OpenPlanet is { } id ? Lang.Get("坐标 {0}", WorldPositionCul.PlanetId_to_WorldPos_String(id)) : "");
        var send = UiBuild.Button(card.Transform, "SendFleetButton", "", new Color(0.2f, 0.65f, 0.35f, 1f));
        ((RectTransform)send.Transform).At(-90, -55, 220, 60);
        _texts.Bind(send.Caption(), "派遣舰队");
        // Reads the planet at the time of the click, so one handler serves each planet opened;
        // with none open it sends nothing.
        send.OnClick.AddListener(() => { Sounds.Click(); if (OpenPlanet is { } id) SendFleet?.Invoke(id); });
        var close = UiBuild.Button(card.Transform, "CloseButton", "", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)close.Transform).At(130, -55, 160, 60);
        _texts.Bind(close.Caption(), "关闭");
        close.OnClick.AddListener(() => { Sounds.Click(); CloseCard(); });
        _card.SetActive(false);
        _canvas.GameObject.SetActive(false);
    }

    /// <summary>A button of the bar's bottom row, its right edge <paramref name="fromRight"/> units from the bar's.</summary>
    private void Button(Transform bar, string name, string term, float fromRight, Action action)
    {
        // Anchored to the bar's top-right corner: a fromRight of -180 spans x from -334 to -180,
        // and the height is 188 - 132 = 56.
        var b = UiBuild.Button(bar, name, "", new Color(0.25f, 0.35f, 0.65f, 1f), 20);
        ((RectTransform)b.Transform).Span(Vector2.One, Vector2.One, new Vector2(fromRight - 154, -188), new Vector2(fromRight, -132));
        _texts.Bind(b.Caption(), term);
        b.OnClick.AddListener(() => { Sounds.Click(); action(); });
    }

    public bool IsVisible => _canvas.GameObject.ActiveSelf;

    /// <summary>
    /// Name and schedule are set before the refresh because the bound texts read both. Calling it
    /// again while visible starts the countdown over from the full interval.
    /// </summary>
    public void Show(string serverName)
    {
        _serverName = serverName;
        _canvas.GameObject.SetActive(true);
        ScheduleSupply();
        _texts.Refresh();
    }

    public void Hide()
    {
        _canvas.GameObject.SetActive(false);
        CloseCard();
        // Without this the supply hint would keep appearing, and planning its successor, after the
        // map is left.
        UpdateManager.Instance?.RemoveEvent(_nextSupply, OnSupply);
    }

    /// <summary>The next supply drop on the server's schedule; when it comes a hint says so and the next is planned.</summary>
    private void ScheduleSupply()
    {
        // The old event goes first, while _nextSupply still holds its time; otherwise a second
        // Show would leave two schedules running. At timestamp 1000 the drop is due at 1060.
        UpdateManager.Instance?.RemoveEvent(_nextSupply, OnSupply);
        _nextSupply = TimeManager.ServerTimestamp + SupplyInterval;
        UpdateManager.Instance?.AddEvent(_nextSupply, OnSupply);
    }

    private void OnSupply()
    {
        MessageManagerOld.Show(Lang.Get("补给已送达"));
        // Counts from the current server time and not from the due time, so a drop handled at 1062
        // plans the next for 1122.
        ScheduleSupply();
    }

    /// <summary>Once a frame: the clock and the countdown follow the server time.</summary>
    public void Tick()
    {
        if (!IsVisible) return;
        // The same wording and format as the constructor's bindings, which serve the refreshes;
        // change both together, or the text will flicker between the two.
        _clock.Value = Lang.Get("服务器时间 {0}", TimeManager.ServerDateTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        _countdown.Value = Lang.Get("下次补给：{0}", Shell.Guide.SpaceBattleTools.getLastTime_HMS(_nextSupply));
    }

    public void OpenCard(int planetId)
    {
        // Must be set before the refresh, which fills the title and coordinate from it. Opening
        // another planet needs no CloseCard in between.
        OpenPlanet = planetId;
        _card.SetActive(true);
        _texts.Refresh();
    }

    public void CloseCard()
    {
        // The labels keep their old text while hidden; the next OpenCard refreshes them.
        OpenPlanet = null;
        _card.SetActive(false);
    }

    private void OnCoordinate(string url)
    {
        // A coordinate link's URL is "<kind>|<whole match>|<x,y>|<x>|<y>".
        var parts = url.Split('|');
        // For "k|[12,34]|12,34|12|34", parts 3 and 4 give (12, 34). A link with fewer parts or
        // with non-integer coordinates is ignored without notice.
        if (parts.Length >= 5 && int.TryParse(parts[3], out int x) && int.TryParse(parts[4], out int y))
            CoordinateTapped?.Invoke(new Vector2(x, y));
    }
}
