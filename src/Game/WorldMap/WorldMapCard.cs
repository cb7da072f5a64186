using SampleMap;
using Engine;
using Shell.WorldMap;
using System.Numerics;
using Engine.UI;
using Game.Gallery;
using Shell.UI;

namespace Game.WorldMap;

/// <summary>
/// The screen UI of the world map: a title bar with the view's centre and the number of planets
/// in view (updated when the view comes to rest), and the card a clicked planet opens, with its
/// coordinates as a touch word that centres the view on them when tapped.
/// </summary>
internal sealed class WorldMapCard : Behaviour
{
    public Text? Status;
    public RectTransform? Card;
    public Text? CardTitle;
    public ZxText? Coordinate;
    public WorldMapScene.Page? Page;

    private int _lastShown = -1;
    private Vector2 _lastCentre = new(-1, -1);
    private Vector3 _lastCamera = new(float.NaN);

    public bool IsOpen => Card is not null && Card.GameObject.ActiveSelf;

    public int? OpenPlanet { get; private set; }

    internal static WorldMapCard Build(WorldMapScene.Page page)
    {
        var go = new GameObject("Canvas", typeof(RectTransform)) { Layer = UiFactory.UiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        go.AddComponent<ZxCanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var ui = go.AddComponent<WorldMapCard>();
        ui.Page = page;

        var pageRect = UiFactory.Rect(go.Transform, "Page");
        pageRect.AnchorMin = new Vector2(0.5f, 0f);
        pageRect.AnchorMax = new Vector2(0.5f, 1f);
        pageRect.Pivot = new Vector2(0.5f, 0.5f);
        pageRect.SizeDelta = new Vector2(750f, 0f);
        // Over the visible page: the bars of a screen taller than the design range never cover it.
        pageRect.GameObject.AddComponent<AdaptPage>();

        var bar = UiFactory.Card(pageRect, "TitleBar").TopLeft(20, 20, 710, 120);
        var title = UiFactory.Label(bar, "Title", "星图 · World map", 38, UiFactory.Gold);
        ((RectTransform)title.Transform).TopLeft(24, 12, 660, 50);
        ui.Status = UiFactory.Label(bar, "Status", "", 22, UiFactory.TextDim);
        ((RectTransform)ui.Status.Transform).TopLeft(26, 68, 660, 36);

        var card = UiFactory.Card(pageRect, "PlanetCard").TopLeft(95, 1000, 560, 220);
        ui.Card = card;
        ui.CardTitle = UiFactory.Label(card, "Name", "", 32, UiFactory.TextMain);
        ((RectTransform)ui.CardTitle.Transform).TopLeft(24, 18, 510, 44);
        ui.Coordinate = Showcase.ShowcasePage.ZxLabel(card, "Coordinate", "", 30, UiFactory.Accent);
        ui.Coordinate.ExpansionHyperLink = new[] { true, true };
        ui.Coordinate.SetHyperlinkCallback((_, url) => ui.CentreOn(url));
        ((RectTransform)ui.Coordinate.Transform).TopLeft(24, 74, 510, 44);
        var hint = UiFactory.Label(card, "Hint", "拖动星图平移 · Drag the map to pan", 20, UiFactory.TextDim);
        ((RectTransform)hint.Transform).TopLeft(24, 128, 360, 30);
        var close = UiFactory.Button(card, "Close", "关闭 Close", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)close.Transform).TopLeft(396, 140, 140, 56);
        close.OnClick.AddListener(ui.Close);
        card.GameObject.SetActive(false);

        page.Planets.PlanetClicked += ui.Open;
        return ui;
    }

    /// <summary>Opens the card of a planet: its name and its coordinate "[x,y]".</summary>
    public void Open(int planetId)
    {
        if (Card is null) return;
        OpenPlanet = planetId;
        var p = WorldPositionCul.PlanetId_to_WorldPosV2(planetId);
        CardTitle!.Value = $"行星 Planet · 第{WorldPositionCul.GetAreaIndex(p) + 1}星区 Area {WorldPositionCul.GetAreaIndex(p) + 1}";
        // The coordinate is the touch word of the card (the rule "[x,y]" of world positions).
        Coordinate!.Value = "坐标 " + WorldPositionCul.PlanetId_to_WorldPos_String(planetId);
        Card.GameObject.SetActive(true);
    }

    /// <summary>Moves the camera so that the view's middle is the tapped coordinate ("x,y").</summary>
    internal void CentreOn(string coordinate)
    {
        if (Page is null) return;
        // A touch word's url is "type|match|text|x|y"; a plain "x,y" works too.
        var parts = coordinate.Split('|');
        var m = System.Text.RegularExpressions.Regex.Match(parts.Length >= 5 ? parts[3] + "," + parts[4] : coordinate, @"^\[?(\d{1,3})\D+(\d{1,3})\]?$");
        if (!m.Success) return;
        var target = MapLayout.ScenePoint(new Vector2(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
        var camera = Page.Camera.Transform;
        Page.Pan.StopMove();
        var offset = target - MapLayout.ViewCentre(camera);
        camera.Position = Page.Pan.GetMoveFinalPos(camera.Position + new Vector3(offset.X, 0f, offset.Z));
    }

    public void Close()
    {
        OpenPlanet = null;
        Card?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Page is null || Status is null) return;
        // The line is rewritten when the view comes to rest, so panning makes no new texts.
        var camera = Page.Camera.Transform.Position;
        bool moving = camera != _lastCamera;
        _lastCamera = camera;
        if (moving && _lastShown >= 0) return;
        var centre = Page.Planets.ViewCentre;
        int shown = Page.Planets.ShownCount;
        var rounded = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
        if (shown == _lastShown && rounded == _lastCentre) return;
        _lastShown = shown;
        _lastCentre = rounded;
        Status.Value = $"视野中心 View [{rounded.X},{rounded.Y}] · 行星 {shown} planets in view";
    }
}
