using SampleMap;
using Engine;
using Engine.Rendering;
using Shell.Effects;
using Shell.Guide;
using Shell.UI;
using Shell.WorldMap;
using System.Numerics;

namespace HotFix.Map;

/// <summary>
/// The world map of the demo: hex territories of eight owners, planets that appear as the camera
/// pans into view, fleet routes with flowing arrows, the home world, a scrolling space background,
/// pan (drag) and zoom (mouse wheel or +/-). A click on a planet raises <see cref="PlanetClicked"/>.
/// </summary>
internal sealed class MapStage
{
    public const string RootName = "WorldMap";
    public static readonly Vector2 Home = new(47, 50);

    public GameObject Root = null!;
    public Camera Camera = null!;
    public MapPlanets Planets = null!;
    public MapFleets Fleets = null!;
    public GameObject HomeWorld = null!;
    private MapBuild.RouteArt _routeArt = null!;

    public event Action<int>? PlanetClicked;

    public static int HomeId => WorldPositionCul.WorldPosToPlanetId(Home);

    public static MapStage Build(int planets = 320, int routes = 10, int seed = 11)
    {
        HexGridPieces.Register();
        var stage = new MapStage { Root = new GameObject(RootName) };
        EngineObject.DontDestroyOnLoad(stage.Root);
        Shell.App.ModuleScope.Own(stage.Root);
        var rng = new Random(seed);
        var ids = MapBuild.PlacePlanets(rng, planets, Home);
        (stage.Camera, _) = MapBuild.CameraAndPan(stage.Child, Home, pan => MapZoom.AddTo(pan));
        MapBuild.Space(stage.Child, stage.Camera);
        MapBuild.Territories(stage.Child, ids, Home);
        stage.Planets = MapBuild.Planets(stage.Child, ids, stage.Camera, GuideStageArt.Sphere(),
            planets => planets.PlanetClicked += id => stage.PlanetClicked?.Invoke(id));
        stage.BuildHome();
        stage.BuildRoutes(ids, rng, routes);
        return stage;
    }

    public void SetVisible(bool visible) => Root.SetActive(visible);

    public void Destroy() => EngineObject.Destroy(Root);

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, false);
        return go;
    }

    private void BuildHome()
    {
        var home = Child("Home");
        home.Transform.Position = MapLayout.ScenePoint(Home) + new Vector3(0, 0.45f, 0);
        home.Transform.LocalScale = new Vector3(0.62f);
        home.AddComponent<MeshFilter>().SharedMesh = Planets.PlanetMesh;
        home.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = new Color(1f, 0.85f, 0.45f, 1f) };
        home.AddComponent<SphereCollider>().Radius = 1.2f;
        home.AddComponent<_ModelClickable>().OnClick = () => PlanetClicked?.Invoke(HomeId);
        HomeWorld = home;
    }

    private void BuildRoutes(List<int> ids, Random rng, int routes)
    {
        var go = Child("Fleets");
        Fleets = go.AddComponent<MapFleets>();
        Fleets.CameraTransform = Camera.Transform;
        _routeArt = new MapBuild.RouteArt();
        int made = 0;
        foreach (var (from, to) in MapBuild.PickRoutes(ids, rng, routes))
            AddRoute(from, to, "Route " + made++);
    }

    /// <summary>A fleet route between two world positions, with its flowing arrows.</summary>
    public GameObject AddRoute(Vector2 from, Vector2 to, string name) =>
        MapBuild.Route(Fleets, Fleets.Transform, MapLayout.ScenePoint(from), MapLayout.ScenePoint(to), _routeArt, name).GetGameObject()!; // Route calls Init

    /// <summary>Takes a route off the map.</summary>
    public void RemoveRoute(GameObject route)
    {
        Fleets.Lines.RemoveAll(l => l._Root == route.Transform);
        EngineObject.Destroy(route);
    }
}
