using Engine.Rendering;

namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Hides its ships when it starts and shows them all once, a random moment (under half a second) before the animation length has passed.</summary>
public sealed class _PirateAnim : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public GameObject[] _ships = Array.Empty<GameObject>();
    public TrailRenderer[] _trails = Array.Empty<TrailRenderer>();
    public float _animTimeLength;
    #pragma warning restore IDE1006
    private float _delay, _elapsed;
    private bool _shown;

    protected override void Start()
    {
        _delay = (float)Random.Shared.NextDouble() * 0.5f;
        foreach (var ship in _ships) ship.SetActive(false);
        foreach (var trail in _trails) trail.Clear();
    }

    protected override void Update()
    {
        if (_shown) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed < _animTimeLength - _delay) return;
        foreach (var ship in _ships) ship.SetActive(true);
        _shown = true;
    }
}
