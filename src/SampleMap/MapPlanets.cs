using Engine;
using Shell.WorldMap;
using System.Numerics;
using Engine.Rendering;

namespace SampleMap;

/// <summary>
/// The planets of the map, kept as position ids; only those in the camera's view have scene
/// objects, taken from and given back to a pool as the camera pans (the view test of the world
/// culling). A click on a planet raises <see cref="PlanetClicked"/> with its position id.
/// </summary>
internal sealed class MapPlanets : Behaviour
{
    public List<int> PlanetIds = new();
    public Transform? CameraTransform;
    /// <summary>Half-sizes of the view test, in world-diagonal units.</summary>
    public float LongRange = 12f, ShortRange = 6f;
    public Mesh? PlanetMesh;
    public Material[] Materials = Array.Empty<Material>();
    public event Action<int>? PlanetClicked;

    private readonly Dictionary<int, GameObject> _shown = new();
    private readonly List<int> _leaving = new();
    private readonly List<int> _shownIds = new();
    private readonly Stack<GameObject> _pool = new();
    private Vector2 _lastCentre = new(float.NaN, float.NaN);

    public int ShownCount => _shown.Count;

    public IReadOnlyDictionary<int, GameObject> Shown => _shown;

    public Vector2 ViewCentre { get; private set; }

    protected override void LateUpdate()
    {
        if (CameraTransform is null) return;
        var centre = MapLayout.WorldPoint(MapLayout.ViewCentre(CameraTransform));
        ViewCentre = centre;
        if (Vector2.DistanceSquared(centre, _lastCentre) < 0.01f) return;
        _lastCentre = centre;

        _shownIds.Clear();
        foreach (var id in _shown.Keys) _shownIds.Add(id);
        WorldPositionCul.CheckListPosInRange(_shownIds, centre, 0, LongRange, ShortRange, _leaving);
        foreach (var id in _leaving) Release(id);
        for (int i = 0; i < PlanetIds.Count; i++)
        {
            int id = PlanetIds[i];
            if (_shown.ContainsKey(id)) continue;
            var pos = WorldPositionCul.PlanetId_to_WorldPosV2(id);
            if (WorldPositionCul.GetAreaIndex(pos) == WorldPositionCul.GetAreaIndex(centre)
                && WorldPositionCul.CheckPosInRange(pos, centre, 0, LongRange, ShortRange)) Show(id);
        }
    }

    private void Show(int id)
    {
        var go = _pool.Count > 0 ? _pool.Pop() : CreatePlanet();
        go.GetComponent<PlanetTag>()!.Id = id;
        go.Transform.Position = MapLayout.ScenePoint(id) + new Vector3(0, 0.35f, 0);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = Materials[(id % 997) % Materials.Length];
        go.SetActive(true);
        _shown[id] = go;
    }

    private void Release(int id)
    {
        if (!_shown.Remove(id, out var go)) return;
        go.SetActive(false);
        _pool.Push(go);
    }

    private GameObject CreatePlanet()
    {
        var go = new GameObject("Planet");
        go.Transform.SetParent(Transform, true);
        go.Transform.LocalScale = new Vector3(0.42f);
        go.AddComponent<MeshFilter>().SharedMesh = PlanetMesh;
        go.AddComponent<MeshRenderer>();
        go.AddComponent<SphereCollider>().Radius = 1.2f;
        var tag = go.AddComponent<PlanetTag>();
        go.AddComponent<_ModelClickable>().OnClick = () => PlanetClicked?.Invoke(tag.Id);
        return go;
    }
}

/// <summary>The position id of the planet a pooled object shows at the moment.</summary>
internal sealed class PlanetTag : Component
{
    public int Id;
}
