using SampleMap;
using Engine;
using Shell.WorldMap;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Gallery;
using Shell.Effects;
using Shell.UI;

namespace Game.WorldMap;

/// <summary>
/// The "world-map" scene: hex territories of eight owners drawn as one border mesh, planets that
/// appear and disappear with the view as the camera pans (drag, with inertia), fleet routes with
/// flowing arrows, a scrolling space background below, and a card with the coordinates of a
/// planet that is clicked.
/// </summary>
internal static class WorldMapScene
{
    public const string Name = "world-map";

    /// <summary>What a built page holds, for tests and benchmarks.</summary>
    internal sealed class Page
    {
        public Camera Camera = null!;
        public _CityTouchMove Pan = null!;
        public MapPlanets Planets = null!;
        public MapFleets Fleets = null!;
        public HexTerritoryEdges Territory = null!;
        public _SpaceScroll Space = null!;
        public WorldMapCard Card = null!;
    }

    /// <summary>The page last built (null before the first).</summary>
    internal static Page? Current { get; private set; }

    public static void Register() => SceneManager.RegisterScene(Name, () => Build());

    /// <param name="planets">Planets placed on the first area.</param>
    /// <param name="routes">Fleet routes between planets.</param>
    /// <param name="seed">Seed of the placement.</param>
    /// <param name="markersPerRoute">When positive, each route gets exactly this many markers (spacing fitted to its length).</param>
    internal static Page Build(int planets = 420, int routes = 14, int seed = 11, int markersPerRoute = 0)
    {
        Application.TargetFrameRate = 30;
        HexGridPieces.Register();
        var page = new Page();
        var root = new GameObject("WorldMap");
        root.AddComponent<ScreenAdaptManager>();
        var rng = new Random(seed);
        var ids = PlacePlanets(rng, planets);
        var start = new Vector2(50, 50);

        BuildCamera(page, start);
        BuildSpace(page);
        BuildTerritory(page, ids);
        BuildAreaOutline();
        page.Planets = BuildPlanets(page, ids);
        BuildHome(page);
        page.Fleets = BuildRoutes(page, ids, rng, routes, markersPerRoute);
        page.Card = WorldMapCard.Build(page);
        ScreenAdapt.HandleBlackBar();
        Current = page;
        return page;
    }

    /// <summary>The home world: the first owner's capital, always shown, with a moon on its orbit.</summary>
    public static readonly Vector2 Home = new(47, 50);

    private static List<int> PlacePlanets(Random rng, int count)
    {
        var taken = new HashSet<int> { WorldPositionCul.WorldPosToPlanetId(Home) };
        var ids = new List<int>();
        while (ids.Count < count && taken.Count < 100 * 100)
        {
            int x = rng.Next(3, MapLayout.MapCells - 1), y = rng.Next(3, MapLayout.MapCells - 1);
            if (taken.Add(WorldPositionCul.XY_to_CastleId(x, y))) ids.Add(WorldPositionCul.XY_to_CastleId(x, y));
        }
        return ids;
    }

    private static void BuildCamera(Page page, Vector2 start)
    {
        var target = MapLayout.ScenePoint(start);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.01f, 0.015f, 0.04f, 1f);
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 400f;
        camGo.AddComponent<CameraAdapt>();
        camGo.Transform.Rotation = Rotation.Euler(58f, 0f, 0f);
        camGo.Transform.Position = target - camGo.Transform.Forward * 22f;
        page.Camera = cam;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 1.25f;
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        RenderSettings.AmbientLight = new Color(0.12f, 0.13f, 0.2f);

        var panGo = new GameObject("CityTouchMove");
        panGo.SetActive(false);
        var pan = panGo.AddComponent<_CityTouchMove>();
        pan._cameraTransform = camGo.Transform;
        pan._sen = 0.25f;
        // Inside the diamond of the first area, so the view never leaves the map for long.
        pan._boundRect = new Rect(-34f, -18f, 68f, 36f);
        page.Pan = pan;
        camGo.SetActive(true);
        panGo.SetActive(true);
    }

    private static void BuildSpace(Page page)
    {
        var texture = MapArt.SpaceTexture();
        var quad = MapArt.GroundQuad();
        var bgs = new Renderer?[2];
        for (int i = 0; i < 2; i++)
        {
            var bg = new GameObject("Space " + i);
            bg.AddComponent<MeshFilter>().SharedMesh = quad;
            var material = new Material(Shader.Find("WorldMap/SpaceScroll")) { MainTexture = texture, RenderQueue = 1000 };
            material.SetTexture(_SpaceScroll.BgTexture, texture);
            material.SetTexture(_SpaceScroll.StarsMask, texture);
            material.SetTexture(_SpaceScroll.TheStars, texture);
            if (i == 1) material.Color = new Color(1f, 0.8f, 0.7f, 1f);
            var r = bg.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            bg.Transform.SetParent(page.Camera.Transform, false);
            // Far below the map, turned with the camera so it always fills the view.
            bg.Transform.LocalPosition = new Vector3(0, 0, 150f);
            bg.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
            bg.Transform.LocalScale = new Vector3(160f, 1f, 240f);
            bg.SetActive(i == 0);
            bgs[i] = r;
        }
        var spaceGo = new GameObject("SpaceScroll");
        spaceGo.SetActive(false);
        var space = spaceGo.AddComponent<_SpaceScroll>();
        space.Bgs = bgs;
        space.spd_bg = new Vector2(0.004f, 0.004f);
        spaceGo.SetActive(true);
        page.Space = space;

        var cam = page.Camera.GameObject;
        cam.SetActive(false);
        cam.AddComponent<CameraToSpaceScroll>().mySpaceScroll = space;
        cam.SetActive(true);
    }

    private static void BuildTerritory(Page page, List<int> ids)
    {
        var go = new GameObject("Territories");
        var edges = go.AddComponent<HexTerritoryEdges>();
        var map = edges.Create(MapLayout.MapCells, MapLayout.MapCells, MapArt.OwnerColors);
        var capitals = new List<(int, int)>();
        for (int i = 0; i < MapArt.OwnerColors.Length - 1; i++)
        {
            var p = WorldPositionCul.PlanetId_to_WorldPosV2(ids[i * 7]);
            capitals.Add(((int)p.X - 1, (int)p.Y - 1));
        }
        // The first owner's capital is the home world at the start of the view, so a border is in sight.
        capitals[0] = ((int)Home.X - 1, (int)Home.Y - 1);
        MapTerritories.Claim(map, capitals, reach: 11);
        map.BuildAll();
        go.Transform.Position = new Vector3(0, 0.02f, 0);
        page.Territory = edges;
    }

    /// <summary>The outline of the whole first area (100 x 100 cells) in the default cyan glow.</summary>
    private static void BuildAreaOutline()
    {
        var go = new GameObject("AreaEdge");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<EffectHexGridEdge>().SetInitialSize(MapLayout.MapCells - 1, MapLayout.MapCells - 1);
        go.Transform.Position = new Vector3(0, 0.03f, 0);
        go.SetActive(true);
    }

    private static void BuildHome(Page page)
    {
        var home = new GameObject("Home");
        home.Transform.Position = MapLayout.ScenePoint(Home) + new Vector3(0, 0.45f, 0);
        home.Transform.LocalScale = new Vector3(0.62f);
        home.AddComponent<MeshFilter>().SharedMesh = page.Planets.PlanetMesh;
        home.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = new Color(1f, 0.85f, 0.45f, 1f) };
        home.AddComponent<SphereCollider>().Radius = 1.2f;
        var id = WorldPositionCul.WorldPosToPlanetId(Home);
        home.AddComponent<_ModelClickable>().OnClick = () => page.Card.Open(id);

        // The moon's angle is carried by a pivot whose forward axis points down, so turning it
        // about that axis swings its right vector round in the ground plane.
        var angle = new GameObject("MoonAngle").Transform;
        angle.Rotation = Rotation.Euler(90f, 0f, 0f);
        var moon = new GameObject("Moon");
        moon.SetActive(false);
        moon.Transform.Position = home.Transform.Position + new Vector3(1.1f, 0, 0);
        moon.Transform.LocalScale = new Vector3(0.16f);
        moon.AddComponent<MeshFilter>().SharedMesh = page.Planets.PlanetMesh;
        moon.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = new Color(0.8f, 0.82f, 0.9f, 1f) };
        var orbit = moon.AddComponent<Orbit2D>();
        orbit.pivotObject = home.Transform;
        orbit.direction1 = angle;
        orbit.speed = 40f;
        moon.SetActive(true);
    }

    private static MapPlanets BuildPlanets(Page page, List<int> ids)
    {
        var go = new GameObject("Planets");
        go.SetActive(false);
        var planets = go.AddComponent<MapPlanets>();
        planets.PlanetIds = ids;
        planets.CameraTransform = page.Camera.Transform;
        planets.PlanetMesh = GalleryArt.Planet(2);
        planets.Materials = new[]
        {
            new Material(Shader.Find("Standard")) { Color = new Color(0.95f, 0.75f, 0.55f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.55f, 0.8f, 1f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.75f, 1f, 0.7f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(1f, 0.6f, 0.85f, 1f) },
        };
        go.SetActive(true);
        return planets;
    }

    private static MapFleets BuildRoutes(Page page, List<int> ids, Random rng, int routes, int markersPerRoute)
    {
        var go = new GameObject("Fleets");
        var fleets = go.AddComponent<MapFleets>();
        fleets.CameraTransform = page.Camera.Transform;
        var arrowMesh = MapArt.Arrow();
        var arrowMaterial = MapArt.Unlit(Color.White);
        var routeMaterial = new Material(Shader.Find("Unlit/Transparent")) { Color = MapArt.RouteColor, RenderQueue = 3000 };
        var centre = new Vector2(50, 50);
        int made = 0;
        for (int attempt = 0; made < routes && attempt < routes * 50; attempt++)
        {
            // Routes start near the middle of the map so they are in sight from the start.
            var from = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            var to = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            float length = Vector2.Distance(from, to);
            if (length < 6f || length > 30f || Vector2.Distance(from, centre) > 14f + made * 4f) continue;
            var line = AddRoute(fleets, go.Transform, MapLayout.ScenePoint(from), MapLayout.ScenePoint(to), arrowMesh, arrowMaterial, routeMaterial, made++);
            if (markersPerRoute > 0)
            {
                var a = MapLayout.ScenePoint(from);
                var b = MapLayout.ScenePoint(to);
                line.dis = Vector3.Distance(a, b) / (markersPerRoute + 0.5f);
                line.SetPath(b, a, null);
            }
        }
        return fleets;
    }

    internal static _FleetLine_new AddRoute(MapFleets fleets, Transform parent, Vector3 start, Vector3 end,
        Mesh arrowMesh, Material arrowMaterial, Material routeMaterial, int index)
    {
        var lift = new Vector3(0, 0.12f, 0);
        var root = new GameObject("Route " + index).Transform;
        root.SetParent(parent, false);
        root.Position = start + lift;
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<MeshFilter>().SharedMesh = arrowMesh;
        arrow.AddComponent<MeshRenderer>().SharedMaterial = arrowMaterial;
        arrow.Transform.SetParent(root, false);
        arrow.SetActive(false);

        var strip = new GameObject("Track");
        strip.AddComponent<MeshFilter>().SharedMesh = MapArt.Route(end - start, 0.16f);
        strip.AddComponent<MeshRenderer>().SharedMaterial = routeMaterial;
        strip.Transform.SetParent(root, false);
        strip.Transform.LocalPosition = new Vector3(0, -0.02f, 0);

        var line = new _FleetLine_new { dis = 1.1f, _speed = 1.6f, _showRangeX = 14, _showRangeY = 20 };
        line.Init(root);
        line.SetPath(end, start, null);
        fleets.Lines.Add(line);
        return line;
    }
}
