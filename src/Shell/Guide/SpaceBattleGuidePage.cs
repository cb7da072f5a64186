/*
 * Assembles one guide object in code: Create registers the shared cell templates, makes an
 * inactive root with its guide component, then has BuildStage and BuildPage hang the 3D scene and
 * the UI under that root. Both builders report back only by filling the fields of that component,
 * which holds the references the running guide works with. StageViewport ties the two halves
 * together, since the stage camera draws into that rectangle and the page's frame panels leave the
 * same rectangle open. Each call of Create builds a fresh root, while the templates are registered
 * once and reused.
 */
using Engine.Rendering;
using Engine.UI;
using Shell.Effects;
using Shell.UI;
using Shell.UI.Widgets;

namespace Shell.Guide;

/// <summary>
/// Builds the battle guide: a full-screen UI page with a window in its middle through which a
/// camera shows the 3D stage (planet, base, fleets, territory cells), placed far below the game's
/// scenes on a layer of its own. The built guide is inactive until <see cref="_SpaceBattleGuide.OnShow"/>.
/// </summary>
public static class SpaceBattleGuidePage
{
    /// <summary>
    /// The stage camera's mask is 1 &lt;&lt; 9, so an object on another layer is not drawn in the
    /// window; every stage object made here is given this layer.
    /// </summary>
    public const int StageLayer = 9;
    /// <summary>
    /// The three names are both the keys the templates are registered under and the values handed
    /// to the guide in Create, so the two uses must stay equal.
    /// </summary>
    public const string GridS = "guide/grid_s";
    public const string GridV = "guide/grid_v";
    public const string GridW = "guide/grid_w";
    public static readonly Vector3 StageOrigin = new(0, -5000, 0);

    /// <summary>The part of the screen the stage is seen through (viewport units).</summary>
    public static readonly Rect StageViewport = new(0.04f, 0.3f, 0.92f, 0.42f);

    /// <summary>
    /// The order matters: entry i becomes entry i of the guide's material array, and entry 0 also
    /// colours the GridS template.
    /// </summary>
    private static readonly Color[] CellColors =
    {
        new(0.3f, 0.7f, 1f, 0.55f), new(1f, 0.4f, 0.35f, 0.55f), new(0.4f, 1f, 0.5f, 0.55f), new(1f, 0.8f, 0.3f, 0.55f),
    };

    /// <summary>The guide, built inactive; call <see cref="_SpaceBattleGuide.InitParams"/> before showing it.</summary>
    public static _SpaceBattleGuide Create(Action? close, Action? show, int state, string uname)
    {
        // Comes first so that the three keys handed to the guide below already have templates
        // behind them.
        RegisterCellTemplates();
        var root = new GameObject("SpaceBattleGuide");
        // Switched off before anything is added, so the whole tree below is built under an
        // inactive root and stays hidden until the root is activated.
        root.SetActive(false);
        var guide = root.AddComponent<_SpaceBattleGuide>();
        // Runs while the stage and page references are still unassigned, so it can only store or
        // use its own four arguments, not the labels or fleets built further down.
        guide.InitParams(close, show, state, uname);
        guide.gridS0Name = GridS;
        guide.gridV0Name = GridV;
        guide.gridW0Name = GridW;
        // One material per cell colour, made once and kept as an array so that the guide can pick
        // one by index.
        guide._gridMat = CellColors.Select(c => GuideStageArt.Unlit(c, 2900)).ToArray();
        BuildStage(guide, root.Transform);
        BuildPage(guide, root.Transform);
        return guide;
    }

    /// <summary>
    /// Registers factories, not finished objects: each lambda builds its template when the resource
    /// system calls it. The hexagon mesh is captured and shared by GridS and GridW, while materials
    /// are made inside the lambdas.
    /// </summary>
    private static void RegisterCellTemplates()
    {
        // GridS stands for all three keys, because they are registered together; a second guide
        // therefore skips the registration. A new template needs its own check if it can be
        // registered elsewhere.
        if (Engine.Resources.IsRegistered(GridS)) return;
        var hex = GuideStageArt.Hexagon();
        Engine.Resources.Register(GridS, () => Cell("grid_s", hex, GuideStageArt.Unlit(CellColors[0], 2900), Vector3.One * 9.5f));
        Engine.Resources.Register(GridV, () => Cell("grid_v", GuideStageArt.Sphere(6, 8), GuideStageArt.Unlit(new Color(1f, 1f, 0.7f, 0.6f), 3100), new Vector3(3, 3, 0.05f)));
        Engine.Resources.Register(GridW, () => Cell("grid_w", hex, GuideStageArt.Unlit(new Color(0.6f, 0.7f, 0.9f, 0.25f), 2800), Vector3.One * 9.5f));
    }

    /// <summary>
    /// The mesh and material are assigned as shared ones, so changing either through one cell
    /// affects whatever else uses the same object.
    /// </summary>
    private static GameObject Cell(string name, Mesh mesh, Material material, Vector3 scale)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<MeshFilter>().SharedMesh = mesh;
        t.AddComponent<MeshRenderer>().SharedMaterial = material;
        t.Transform.LocalScale = scale;
        return t;
    }

    /// <summary>
    /// Places a visible object in its parent's coordinates; position and scale are set after
    /// parenting, so they are relative to the parent. The scale is uniform.
    /// </summary>
    private static GameObject Thing(Transform parent, string name, Mesh mesh, Material material, Vector3 position, float scale)
    {
        var go = new GameObject(name) { Layer = StageLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = Vector3.One * scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A fleet: an anchor at <paramref name="at"/> with a flying ship as its first child.</summary>
    private static (GameObject Fleet, _SBG_fleetShip Ship) Fleet(Transform parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var anchor = new GameObject(name) { Layer = StageLayer };
        anchor.Transform.SetParent(parent, false);
        anchor.Transform.LocalPosition = at;
        // Three levels keep movements apart: the anchor marks the fleet's place on the stage, the
        // holder carries the flying component, and the body below it is the visible mesh. The
        // holder must remain the anchor's first child.
        var holder = new GameObject("Ship") { Layer = StageLayer };
        holder.Transform.SetParent(anchor.Transform, false);
        var ship = Thing(holder.Transform, "Body", mesh, material, Vector3.Zero, 7f);
        ship.Name = "Body";
        var flyer = holder.AddComponent<_SBG_fleetShip>();
        // The flying component gets the body, not its own holder, so the mesh can be handled
        // separately from the object that carries the component.
        flyer._ship = ship.Transform;
        return (anchor, flyer);
    }

    private static void BuildStage(_SpaceBattleGuide g, Transform root)
    {
        var stage = new GameObject("Stage") { Layer = StageLayer };
        stage.Transform.SetParent(root, false);
        // Sets the world position after parenting, so the stage lands there wherever the root is.
        // What follows is placed in local coordinates and moves along with it.
        stage.Transform.Position = StageOrigin;

        var camGo = new GameObject("StageCamera") { Layer = StageLayer };
        camGo.Transform.SetParent(stage.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        // Taken as half the visible height, this shows z from -125 to 125; the fleet end points in
        // GuideScript lie between -114 and 108.
        cam.OrthographicSize = 125;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.02f, 0.03f, 0.08f, 1f);
        cam.CullingMask = 1 << StageLayer;
        cam.Depth = 20;
        cam.Rect = StageViewport;
        // Gets the same rectangle as the camera itself; the two values and the frame built in
        // BuildPage must change together.
        camGo.AddComponent<PageViewportCamera>().InPage = StageViewport;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 800;
        // From 300 above the stage the objects, centred at heights from -2 to 1, are about 300
        // away, well inside the clip range of 1 to 800. The rotation below turns the view straight
        // down, so x and z span the picture.
        camGo.Transform.LocalPosition = new Vector3(0, 300, 0);
        camGo.Transform.Rotation = Rotation.Euler(90, 0, 0);

        var sphere = GuideStageArt.Sphere();
        var arrow = GuideStageArt.Arrow();
        g.npcPlanet = Thing(stage.Transform, "Saturn", sphere, GuideStageArt.Unlit(new Color(0.95f, 0.75f, 0.4f, 1f), 2950), Vector3.Zero, 20);
        // Shares the planet's centre and mesh but is scaled to 28 against 20, so the translucent
        // shell encloses the planet.
        g._planetShield = Thing(stage.Transform, "Shield", sphere, GuideStageArt.Unlit(new Color(0.4f, 0.8f, 1f, 0.3f), 3200), Vector3.Zero, 28);
        g.playerBase = Thing(stage.Transform, "PlayerBase", sphere, GuideStageArt.Unlit(new Color(0.35f, 0.9f, 0.55f, 1f), 2950), new Vector3(-95, 0, -80), 9);
        g.warpClickUI = Thing(stage.Transform, "WarpMark", GuideStageArt.Hexagon(), GuideStageArt.Unlit(new Color(1f, 1f, 1f, 0.8f), 3300), new Vector3(17, 1, -12), 6);

        var own = GuideStageArt.Unlit(new Color(0.4f, 0.9f, 1f, 1f), 3050);
        var enemy = GuideStageArt.Unlit(new Color(1f, 0.35f, 0.35f, 1f), 3050);
        // ToArray is essential: the query is read twice below, and a lazy one would build the
        // seven fleets again on the second read, leaving anchors and ships from different sets.
        // Seven is also the length of FleetEnds, so a higher count would index past its end.
        var fleets = Enumerable.Range(0, 7).Select(i => Fleet(stage.Transform, "Fleet" + i, GuideScript.FleetEnds[i], arrow, own)).ToArray();
        g._obj_fleets = fleets.Select(f => f.Fleet).ToArray();
        g._cs_ships = fleets.Select(f => f.Ship).ToArray();
        // The returning fleets all start at the planet in the stage's centre, unlike the outgoing
        // ones, whose anchors stand at their entries in FleetEnds.
        var home = Enumerable.Range(0, 7).Select(i => Fleet(stage.Transform, "BackHome" + i, Vector3.Zero, arrow, own)).ToArray();
        g._obj_backHomeFleets = home.Select(f => f.Fleet).ToArray();
        g._cs_ships_backHome = home.Select(f => f.Ship).ToArray();
        // Only the anchors are kept for enemy fleets; their flying components can still be reached
        // through each anchor's first child.
        g._obj_fleets_Enemy = Enumerable.Range(0, 7).Select(i => Fleet(stage.Transform, "Enemy" + i, GuideScript.FleetEndsEnemy[i], arrow, enemy).Fleet).ToArray();
        // Stands opposite the warp mark, with the planet between them: (-17, 12) against (17, -12)
        // in x and z.
        var grid = Fleet(stage.Transform, "GridFleet", new Vector3(-17, 0, 12), arrow, own);
        g._obj_fleets_Grid = new[] { grid.Fleet };
        g._cs_ships_Grid = new[] { grid.Ship };

        // Nine cells in a ring of hexes around the planet (the central-universe script raises cells 0 to 8).
        var cells = new List<GameObject>();
        for (int i = 0; i < 9; i++)
        {
            // Divides the full circle into steps of 40 degrees. Cell 0 lies at (40, -1, 0) and
            // cell 1 at about (30.6, -1, 25.7). These anchors carry no mesh, only a place.
            float a = MathF.PI * 2 * i / 9;
            var anchor = new GameObject("Cell" + i) { Layer = StageLayer };
            anchor.Transform.SetParent(stage.Transform, false);
            anchor.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 40, -1, MathF.Sin(a) * 40);
            cells.Add(anchor);
        }
        g._obj_Grids = cells.ToArray();
        var wide = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees on a radius of 75: cell 0 at (75, -2, 0), cell 3 at (0,
            // -2, 75). One unit lower than the inner ring, so the outer cells lie beneath it.
            float a = MathF.PI * 2 * i / 12;
            var anchor = new GameObject("WideCell" + i) { Layer = StageLayer };
            anchor.Transform.SetParent(stage.Transform, false);
            anchor.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 75, -2, MathF.Sin(a) * 75);
            wide.Add(anchor);
        }
        g._obj_GridsW = wide.ToArray();
        // Called last, when the whole tree hangs under the stage; anything attached later must set
        // its layer itself.
        EffectExtension.SetLayerToChildren(stage, StageLayer);
    }

    private static void BuildPage(_SpaceBattleGuide g, Transform root)
    {
        var canvas = UiBuild.Canvas("GuideCanvas", 500);
        canvas.Transform.SetParent(root, false);
        // The part that shrinks away on close, over the whole visible page (the reset puts it back at the page's centre).
        var page = UiBuild.Rect(canvas.Page(), "Content").Stretch();
        g._uiPage = page;
        // The page's frame: four panels around the stage window (the window itself stays clear).
        var v = StageViewport;
        var frame = new Color(0.05f, 0.08f, 0.16f, 1f);
        // The spans are fractions of the page with no pixel offsets. With the window at y 0.3 and
        // height 0.42, this panel runs from 0.72 to 1, the bottom one from 0 to 0.3, and the side
        // ones fill x 0 to 0.04 and 0.96 to 1 between them.
        UiBuild.Image(page, "Top", frame).GetComponent<RectTransform>()!.Span(new Vector2(0, v.Y + v.Height), Vector2.One, Vector2.Zero, Vector2.Zero);
        UiBuild.Image(page, "Bottom", frame).GetComponent<RectTransform>()!.Span(Vector2.Zero, new Vector2(1, v.Y), Vector2.Zero, Vector2.Zero);
        UiBuild.Image(page, "Left", frame).GetComponent<RectTransform>()!.Span(new Vector2(0, v.Y), new Vector2(v.X, v.Y + v.Height), Vector2.Zero, Vector2.Zero);
        UiBuild.Image(page, "Right", frame).GetComponent<RectTransform>()!.Span(new Vector2(v.X + v.Width, v.Y), new Vector2(1, v.Y + v.Height), Vector2.Zero, Vector2.Zero);

        // The right inset of 90 keeps the title clear of the close button, which reaches 76 in
        // from the edge; the next line starts at 86 down, below the button's lower end.
        g._txtTitle = UiBuild.Label(page, "Title", "", 28, UiBuild.Gold);
        ((RectTransform)g._txtTitle.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(20, -80), new Vector2(-90, -20));
        g._txtBattleType = UiBuild.Label(page, "BattleType", "", 24, UiBuild.Accent);
        ((RectTransform)g._txtBattleType.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(20, -130), new Vector2(-20, -86));
        var name = UiBuild.Label(page, "PlayerName", "", 22, UiBuild.TextMain);
        ((RectTransform)name.Transform).Span(new Vector2(0, 1), Vector2.One, new Vector2(20, -170), new Vector2(-20, -134));
        g._playerName = new[] { name };
        g._btnClose = UiBuild.Button(page, "CloseButton", "X", new Color(0.75f, 0.24f, 0.3f, 1f), 30);
        ((RectTransform)g._btnClose.Transform).Span(Vector2.One, Vector2.One, new Vector2(-76, -76), new Vector2(-16, -16));
        // The guide keeps the keyboard while it is open: Escape closes it like its X.
        DialogKeys.Hold(canvas.GameObject).Cancel = g.Close;

        // Hangs from the window's lower edge, from 6 to 70 below it; the rules text under it stops
        // at 80, so the two do not overlap.
        g._txtBroadcast = UiBuild.Label(page, "BroadcastLine", " ", 20, UiBuild.TextMain, TextAnchor.MiddleLeft);
        ((RectTransform)g._txtBroadcast.Transform).Span(new Vector2(0, v.Y), new Vector2(1, v.Y), new Vector2(20, -70), new Vector2(-20, -6));
        g._txtDesc = UiBuild.Label(page, "Rules", "", 16, UiBuild.TextDim, TextAnchor.UpperLeft);
        ((RectTransform)g._txtDesc.Transform).Span(Vector2.Zero, new Vector2(1, v.Y), new Vector2(20, 16), new Vector2(-20, -80));

        // The banner scrolls across a strip at the top of the stage window.
        var bannerStrip = UiBuild.Image(page, "Banner", new Color(0.1f, 0.05f, 0f, 0.75f));
        ((RectTransform)bannerStrip.Transform).Span(new Vector2(v.X, v.Y + v.Height), new Vector2(v.X + v.Width, v.Y + v.Height), new Vector2(0, -40), Vector2.Zero);
        // Clips the text to the strip, so the scrolling label, which has a fixed width of 900,
        // does not show outside it.
        bannerStrip.GameObject.AddComponent<RectMask2D>();
        g._broadcast = bannerStrip.GameObject.AddComponent<_SBG_broadcast>();
        g._broadcast._text = UiBuild.Label(bannerStrip.Transform, "Text", "", 20, UiBuild.Gold, TextAnchor.MiddleLeft);
        ((RectTransform)g._broadcast._text.Transform).At(0, 0, 900, 36);

        g._obj_planetPanel = BuildPlanetPanel(page, g);
        g._obj_joinPane = BuildJoinPanel(page);

        // Created last so that it lies over the rest of the page. It starts fully transparent, and
        // with raycasts off it lets clicks through to the close button even while it covers
        // everything.
        g._blackScreen = UiBuild.Image(page, "BlackScreen", new Color(0, 0, 0, 0));
        ((RectTransform)g._blackScreen.Transform).Stretch();
        g._blackScreen.RaycastTarget = false;
    }

    /// <summary>
    /// Splits its references: the three descriptive labels go to the guide, while the time label,
    /// attack mark and colours go to the panel's own component. That is why the guide is passed in
    /// here but not to BuildJoinPanel.
    /// </summary>
    private static GameObject BuildPlanetPanel(RectTransform page, _SpaceBattleGuide g)
    {
        var panel = UiBuild.Panel(page, "PlanetPanel");
        // Wide enough for the English defence lines on one line each.
        ((RectTransform)panel.Transform).At(112, 40, 300, 130);
        panel.RaycastTarget = false;
        var owner = UiBuild.Label(panel.Transform, "Owner", "", 20, UiBuild.TextMain);
        ((RectTransform)owner.Transform).At(0, 44, 284, 28);
        var defence = UiBuild.Label(panel.Transform, "Defence", "", 16, UiBuild.TextDim);
        ((RectTransform)defence.Transform).At(0, 16, 284, 24);
        // The array is addressed by position: owner, defence, then defence hit. Reordering it
        // would put texts on the wrong lines.
        g._txtToTranlate = new[] { owner, defence, UiBuild.Label(panel.Transform, "DefenceHit", "", 16, UiBuild.TextDim) };
        ((RectTransform)g._txtToTranlate[2].Transform).At(0, -8, 284, 24);
        var p = panel.GameObject.AddComponent<_SBG_planetPanel>();
        p._txtTime = UiBuild.Label(panel.Transform, "Time", "", 16, UiBuild.TextMain);
        ((RectTransform)p._txtTime.Transform).At(0, -34, 284, 24);
        p._btnAttack = UiBuild.Image(panel.Transform, "Attack", Color.White, rounded: true);
        ((RectTransform)p._btnAttack.Transform).At(0, -58, 120, 14);
        p._colors = new[] { new Color(0.9f, 0.3f, 0.3f, 1f), new Color(1f, 0.85f, 0.3f, 1f) };
        return panel.GameObject;
    }

    /// <summary>
    /// Returns the component rather than its object, since the component holds all the references
    /// to the labels and the mark.
    /// </summary>
    private static _SBG_joinPanel BuildJoinPanel(RectTransform page)
    {
        var panel = UiBuild.Panel(page, "JoinPanel");
        ((RectTransform)panel.Transform).At(-130, 60, 240, 140);
        panel.RaycastTarget = false;
        var join = panel.GameObject.AddComponent<_SBG_joinPanel>();
        join._txtTime = UiBuild.Label(panel.Transform, "Time", "", 22, UiBuild.Gold);
        ((RectTransform)join._txtTime.Transform).At(0, 46, 220, 30);
        var atk = UiBuild.Label(panel.Transform, "Army", "", 22, new Color(0.4f, 0.9f, 1f, 1f));
        ((RectTransform)atk.Transform).At(0, 12, 220, 30);
        // The counter sits on the label's own object, and each army has a separate one, so the two
        // numbers can run independently.
        join._txtArmy = atk.GameObject.AddComponent<_TextCountNumber>();
        var def = UiBuild.Label(panel.Transform, "ArmyEnemy", "", 22, new Color(1f, 0.45f, 0.45f, 1f));
        ((RectTransform)def.Transform).At(0, -22, 220, 30);
        join._txtArmy_Enemy = def.GameObject.AddComponent<_TextCountNumber>();
        join._btnAttack = UiBuild.Image(panel.Transform, "Attack", new Color(0.9f, 0.3f, 0.3f, 1f), rounded: true);
        ((RectTransform)join._btnAttack.Transform).At(0, -54, 140, 18);
        join._colors = new[] { new Color(0.9f, 0.3f, 0.3f, 1f), new Color(1f, 0.95f, 0.5f, 1f) };
        return join;
    }
}
