using Engine;
using Engine.Rendering;
using Shell.Effects;
using Shell.WorldMap;
using System.Numerics;

namespace SampleMap;

/// <summary>
/// Builds the parts of the sample world map: planet places, the camera with its pan, the
/// scrolling space, the territories, the planets and the fleet routes. Each part's objects are
/// made by the caller's <c>make</c> (so a page can keep them under a root of its own).
/// </summary>
internal static class MapBuild
{
    /// <summary>The meshes and materials every fleet route shares.</summary>
    internal sealed class RouteArt
    {
        public readonly Mesh Arrow = MapArt.Arrow();
        public readonly Material ArrowMaterial = MapArt.Unlit(Color.White);
        public readonly Material Track = new(Shader.Find("Unlit/Transparent")) { Color = MapArt.RouteColor, RenderQueue = 3000 };
    }

    /// <summary>Random free places on the first area, never the home world's.</summary>
    public static List<int> PlacePlanets(Random rng, int count, Vector2 home)
    {
        var taken = new HashSet<int> { WorldPositionCul.WorldPosToPlanetId(home) };
        var ids = new List<int>();
        while (ids.Count < count && taken.Count < 100 * 100)
        {
            int x = rng.Next(3, MapLayout.MapCells - 1), y = rng.Next(3, MapLayout.MapCells - 1);
            if (taken.Add(WorldPositionCul.XY_to_CastleId(x, y))) ids.Add(WorldPositionCul.XY_to_CastleId(x, y));
        }
        return ids;
    }

    /// <summary>
    /// The main camera looking down on <paramref name="start"/>, the sun, and the pan that moves
    /// the camera; <paramref name="configurePan"/> may add to the pan's object before it starts.
    /// </summary>
    public static (Camera Camera, _CityTouchMove Pan) CameraAndPan(Func<string, GameObject> make, Vector2 start, Action<GameObject>? configurePan = null)
    {
        var target = MapLayout.ScenePoint(start);
        var camGo = make("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.01f, 0.015f, 0.04f, 1f);
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 400f;
        camGo.AddComponent<Shell.UI.CameraAdapt>();
        camGo.Transform.Rotation = Rotation.Euler(58f, 0f, 0f);
        camGo.Transform.Position = target - camGo.Transform.Forward * 22f;

        var sun = make("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 1.25f;
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        RenderSettings.AmbientLight = new Color(0.12f, 0.13f, 0.2f);

        var panGo = make("CityTouchMove");
        panGo.SetActive(false);
        var pan = panGo.AddComponent<_CityTouchMove>();
        pan._cameraTransform = camGo.Transform;
        pan._sen = 0.25f;
        // Inside the diamond of the first area, so the view never leaves the map for long.
        pan._boundRect = new Rect(-34f, -18f, 68f, 36f);
        configurePan?.Invoke(panGo);
        camGo.SetActive(true);
        panGo.SetActive(true);
        return (cam, pan);
    }

    /// <summary>Two scrolling space layers far below the map, carried by the camera, and their scroll.</summary>
    public static _SpaceScroll Space(Func<string, GameObject> make, Camera camera)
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
            bg.Transform.SetParent(camera.Transform, false);
            // Far below the map, turned with the camera so it always fills the view.
            bg.Transform.LocalPosition = new Vector3(0, 0, 150f);
            bg.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
            bg.Transform.LocalScale = new Vector3(160f, 1f, 240f);
            bg.SetActive(i == 0);
            bgs[i] = r;
        }
        var spaceGo = make("SpaceScroll");
        spaceGo.SetActive(false);
        var space = spaceGo.AddComponent<_SpaceScroll>();
        space.Bgs = bgs;
        space.spd_bg = new Vector2(0.004f, 0.004f);
        spaceGo.SetActive(true);

        var cam = camera.GameObject;
        cam.SetActive(false);
        cam.AddComponent<CameraToSpaceScroll>().mySpaceScroll = space;
        cam.SetActive(true);
        return space;
    }

    /// <summary>The owners' territories as one border mesh (the first owner's capital at home), and the first area's outline.</summary>
    public static HexTerritoryEdges Territories(Func<string, GameObject> make, List<int> ids, Vector2 home)
    {
        var go = make("Territories");
        var edges = go.AddComponent<HexTerritoryEdges>();
        var map = edges.Create(MapLayout.MapCells, MapLayout.MapCells, MapArt.OwnerColors);
        var capitals = new List<(int, int)>();
        for (int i = 0; i < MapArt.OwnerColors.Length - 1; i++)
        {
            var p = WorldPositionCul.PlanetId_to_WorldPosV2(ids[i * 7]);
            capitals.Add(((int)p.X - 1, (int)p.Y - 1));
        }
        // The first owner's capital is the home world at the start of the view, so a border is in sight.
        capitals[0] = ((int)home.X - 1, (int)home.Y - 1);
        MapTerritories.Claim(map, capitals, reach: 11);
        map.BuildAll();
        go.Transform.Position = new Vector3(0, 0.02f, 0);

        // The outline of the whole first area (100 x 100 cells) in the default cyan glow.
        var outline = make("AreaEdge");
        outline.SetActive(false);
        outline.AddComponent<MeshFilter>();
        outline.AddComponent<MeshRenderer>();
        outline.AddComponent<EffectHexGridEdge>().SetInitialSize(MapLayout.MapCells - 1, MapLayout.MapCells - 1);
        outline.Transform.Position = new Vector3(0, 0.03f, 0);
        outline.SetActive(true);
        return edges;
    }

    /// <summary>The planets shown as the camera comes near them, in four colours.</summary>
    public static MapPlanets Planets(Func<string, GameObject> make, List<int> ids, Camera camera, Mesh planetMesh, Action<MapPlanets>? configure = null)
    {
        var go = make("Planets");
        go.SetActive(false);
        var planets = go.AddComponent<MapPlanets>();
        planets.PlanetIds = ids;
        planets.CameraTransform = camera.Transform;
        planets.PlanetMesh = planetMesh;
        planets.Materials = new[]
        {
            new Material(Shader.Find("Standard")) { Color = new Color(0.95f, 0.75f, 0.55f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.55f, 0.8f, 1f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(0.75f, 1f, 0.7f, 1f) },
            new Material(Shader.Find("Standard")) { Color = new Color(1f, 0.6f, 0.85f, 1f) },
        };
        configure?.Invoke(planets);
        go.SetActive(true);
        return planets;
    }

    /// <summary>
    /// Pairs of planets for <paramref name="routes"/> routes of 6 to 30 cells, starting ever further
    /// from the middle of the map, so the first ones are in sight from the start.
    /// </summary>
    public static List<(Vector2 From, Vector2 To)> PickRoutes(List<int> ids, Random rng, int routes)
    {
        var picked = new List<(Vector2, Vector2)>();
        var centre = new Vector2(50, 50);
        for (int attempt = 0; picked.Count < routes && attempt < routes * 50; attempt++)
        {
            var from = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            var to = WorldPositionCul.PlanetId_to_WorldPosV2(ids[rng.Next(ids.Count)]);
            float length = Vector2.Distance(from, to);
            if (length < 6f || length > 30f || Vector2.Distance(from, centre) > 14f + picked.Count * 4f) continue;
            picked.Add((from, to));
        }
        return picked;
    }

    /// <summary>A fleet route from <paramref name="start"/> to <paramref name="end"/>: its track and its flowing arrows.</summary>
    public static _FleetLine_new Route(MapFleets fleets, Transform parent, Vector3 start, Vector3 end, RouteArt art, string name)
    {
        var root = new GameObject(name).Transform;
        root.SetParent(parent, false);
        root.Position = start + new Vector3(0, 0.12f, 0);
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<MeshFilter>().SharedMesh = art.Arrow;
        arrow.AddComponent<MeshRenderer>().SharedMaterial = art.ArrowMaterial;
        arrow.Transform.SetParent(root, false);
        arrow.SetActive(false);

        var strip = new GameObject("Track");
        strip.AddComponent<MeshFilter>().SharedMesh = MapArt.Route(end - start, 0.16f);
        strip.AddComponent<MeshRenderer>().SharedMaterial = art.Track;
        strip.Transform.SetParent(root, false);
        strip.Transform.LocalPosition = new Vector3(0, -0.02f, 0);

        var line = new _FleetLine_new { dis = 1.1f, _speed = 1.6f, _showRangeX = 14, _showRangeY = 20 };
        line.Init(root);
        line.SetPath(end, start, null);
        fleets.Lines.Add(line);
        return line;
    }
}
