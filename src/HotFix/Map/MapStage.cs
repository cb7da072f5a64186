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
    private Mesh _arrowMesh = null!;
    private Material _arrowMaterial = null!;
    private Material _routeMaterial = null!;

    public event Action<int>? PlanetClicked;

    public static int HomeId => WorldPositionCul.WorldPosToPlanetId(Home);

    public static MapStage Build(int planets = 320, int routes = 10, int seed = 11)
    {
        HexGridPieces.Register();
        var stage = new MapStage { Root = new GameObject(RootName) };
        EngineObject.DontDestroyOnLoad(stage.Root);
        var rng = new Random(seed);
        var ids = PlacePlanets(rng, planets);
        stage.BuildCamera();
        stage.BuildSpace();
        stage.BuildTerritory(ids);
        stage.BuildPlanets(ids);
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

    private void BuildCamera()
    {
        var target = MapLayout.ScenePoint(Home);
        var camGo = Child("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.01f, 0.015f, 0.04f, 1f);
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 400f;
        camGo.AddComponent<CameraAdapt>();
        camGo.Transform.Rotation = Rotation.Euler(58f, 0f, 0f);
        camGo.Transform.Position = target - camGo.Transform.Forward * 22f;
        Camera = cam;

        var sun = Child("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 1.25f;
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        RenderSettings.AmbientLight = new Color(0.12f, 0.13f, 0.2f);

        var panGo = Child("CityTouchMove");
        panGo.SetActive(false);
        var pan = panGo.AddComponent<_CityTouchMove>();
        pan._cameraTransform = camGo.Transform;
        pan._sen = 0.25f;
        pan._boundRect = new Rect(-34f, -18f, 68f, 36f);
        var zoom = panGo.AddComponent<MapZoom>();
        zoom.CameraTransform = camGo.Transform;
        camGo.SetActive(true);
        panGo.SetActive(true);
    }

    private void BuildSpace()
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
            bg.Transform.SetParent(Camera.Transform, false);
            bg.Transform.LocalPosition = new Vector3(0, 0, 150f);
            bg.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
            bg.Transform.LocalScale = new Vector3(160f, 1f, 240f);
            bg.SetActive(i == 0);
            bgs[i] = r;
        }
        var spaceGo = Child("SpaceScroll");
        spaceGo.SetActive(false);
        var space = spaceGo.AddComponent<_SpaceScroll>();
        space.Bgs = bgs;
        space.spd_bg = new Vector2(0.004f, 0.004f);
        spaceGo.SetActive(true);
        var cam = Camera.GameObject;
        cam.SetActive(false);
        cam.AddComponent<CameraToSpaceScroll>().mySpaceScroll = space;
        cam.SetActive(true);
    }

    private void BuildTerritory(List<int> ids)
    {
        var go = Child("Territories");
        var edges = go.AddComponent<HexTerritoryEdges>();
        var map = edges.Create(MapLayout.MapCells, MapLayout.MapCells, MapArt.OwnerColors);
        var capitals = new List<(int, int)>();
        for (int i = 0; i < MapArt.OwnerColors.Length - 1; i++)
        {
            var p = WorldPositionCul.PlanetId_to_WorldPosV2(ids[i * 7]);
            capitals.Add(((int)p.X - 1, (int)p.Y - 1));
        }
        capitals[0] = ((int)Home.X - 1, (int)Home.Y - 1);
        MapTerritories.Claim(map, capitals, reach: 11);
        map.BuildAll();
        go.Transform.Position = new Vector3(0, 0.02f, 0);

        var outline = Child("AreaEdge");
        outline.SetActive(false);
        outline.AddComponent<MeshFilter>();
        outline.AddComponent<MeshRenderer>();
        outline.AddComponent<EffectHexGridEdge>().SetInitialSize(MapLayout.MapCells - 1, MapLayout.MapCells - 1);
        outline.Transform.Position = new Vector3(0, 0.03f, 0);
        outline.SetActive(true);
    }

    private void BuildPlanets(List<int> ids)
    {
        var go = Child("Planets");
        go.SetActive(false);
        var planets = go.AddComponent<MapPlanets>();
        planets.PlanetIds = ids;
        planets.CameraTransform = Camera.Transform;
        planets.PlanetMesh = GuideStageArt.Sphere();
        planets.Materials = new[]
        {
            new Material(Shader.Find("Standard")) { Color = new Color(0.95f, 0.75f, 0.55f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.55f, 0.8f, 1f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.75f, 1f, 0.7f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(1f, 0.6f, 0.85f, 1f) },
        };
        planets.PlanetClicked += id => PlanetClicked?.Invoke(id);
        go.SetActive(true);
        Planets = planets;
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
        _arrowMesh = MapArt.Arrow();
        _arrowMaterial = MapArt.Unlit(Color.White);
        _routeMaterial = new Material(Shader.Find("Unlit/Transparent")) { Color = MapArt.RouteColor, RenderQueue = 3000 };
        var centre = new Vector2(50, 50);
        int made = 0;
        for (int attempt = 0; made < routes && attempt < routes * 50; attempt++)
        {
            var from = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            var to = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            float length = Vector2.Distance(from, to);
            if (length < 6f || length > 30f || Vector2.Distance(from, centre) > 14f + made * 4f) continue;
            AddRoute(from, to, "Route " + made++);
        }
    }

    /// <summary>A fleet route between two world positions, with its flowing arrows.</summary>
    public GameObject AddRoute(Vector2 from, Vector2 to, string name)
    {
        var start = MapLayout.ScenePoint(from);
        var end = MapLayout.ScenePoint(to);
        var root = new GameObject(name).Transform;
        root.SetParent(Fleets.Transform, false);
        root.Position = start + new Vector3(0, 0.12f, 0);
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<MeshFilter>().SharedMesh = _arrowMesh;
        arrow.AddComponent<MeshRenderer>().SharedMaterial = _arrowMaterial;
        arrow.Transform.SetParent(root, false);
        arrow.SetActive(false);
        var strip = new GameObject("Track");
        strip.AddComponent<MeshFilter>().SharedMesh = MapArt.Route(end - start, 0.16f);
        strip.AddComponent<MeshRenderer>().SharedMaterial = _routeMaterial;
        strip.Transform.SetParent(root, false);
        strip.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        var line = new _FleetLine_new { dis = 1.1f, _speed = 1.6f, _showRangeX = 14, _showRangeY = 20 };
        line.Init(root);
        line.SetPath(end, start, null);
        Fleets.Lines.Add(line);
        return root.GameObject;
    }

    /// <summary>Takes a route off the map.</summary>
    public void RemoveRoute(GameObject route)
    {
        Fleets.Lines.RemoveAll(l => l._Root == route.Transform);
        EngineObject.Destroy(route);
    }
}
