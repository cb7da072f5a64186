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
        var ids = MapBuild.PlacePlanets(rng, planets, Home);
        var start = new Vector2(50, 50);

        (page.Camera, page.Pan) = MapBuild.CameraAndPan(MakeObject, start, pan => MapZoom.AddTo(pan));
        page.Space = MapBuild.Space(MakeObject, page.Camera);
        page.Territory = MapBuild.Territories(MakeObject, ids, Home);
        page.Planets = MapBuild.Planets(MakeObject, ids, page.Camera, GalleryArt.Planet(2));
        BuildHome(page);
        page.Fleets = BuildRoutes(page, ids, rng, routes, markersPerRoute);
        page.Card = WorldMapCard.Build(page);
        ScreenAdapt.HandleBlackBar();
        Current = page;
        return page;
    }

    /// <summary>The home world: the first owner's capital, always shown, with a moon on its orbit.</summary>
    public static readonly Vector2 Home = new(47, 50);

    private static GameObject MakeObject(string name) => new(name);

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

    private static MapFleets BuildRoutes(Page page, List<int> ids, Random rng, int routes, int markersPerRoute)
    {
        var go = new GameObject("Fleets");
        var fleets = go.AddComponent<MapFleets>();
        fleets.CameraTransform = page.Camera.Transform;
        var art = new MapBuild.RouteArt();
        int made = 0;
        foreach (var (from, to) in MapBuild.PickRoutes(ids, rng, routes))
        {
            var a = MapLayout.ScenePoint(from);
            var b = MapLayout.ScenePoint(to);
            var line = MapBuild.Route(fleets, go.Transform, a, b, art, "Route " + made++);
            if (markersPerRoute > 0)
            {
                line.dis = Vector3.Distance(a, b) / (markersPerRoute + 0.5f);
                line.SetPath(b, a, null);
            }
        }
        return fleets;
    }
}
