using Engine.Rendering;

namespace Shell.Effects;

/// <summary>Hides its ships when it starts and shows them all once, a random moment (under half a second) before the animation length has passed.</summary>
public sealed class _PirateAnim : Behaviour
{
    public GameObject[] _ships = Array.Empty<GameObject>();
    public TrailRenderer[] _trails = Array.Empty<TrailRenderer>();
    public float _animTimeLength;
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
