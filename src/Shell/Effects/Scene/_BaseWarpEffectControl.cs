using Engine.Rendering;

namespace Shell.Effects;

/// <summary>The warp effect around a planet: a black hole, and on entry the planet's image on the emp object.</summary>
public sealed class _BaseWarpEffectControl : Behaviour
{
    public const float _warpFlashDur = 4.0f;
    public const float _warpFlashDur_leave = 2.0f;
    public const float _warpFlashDur_enter = 2.5f;
    public const float _warpFlashDur_enterDelay = 2.0f;

    public GameObject? _blackHole;
    public GameObject? _emp;

    public void Init(bool isEntry, SpriteRenderer? planet)
    {
        _blackHole?.SetActive(true);
        if (_emp is null) return;
        if (isEntry)
        {
            foreach (var r in _emp.GetComponentsInChildren<SpriteRenderer>(true)) r.Sprite = planet?.Sprite;
            _emp.SetActive(true);
        }
        else _emp.SetActive(false);
    }

    public void Reset() => _blackHole?.SetActive(false);
}
