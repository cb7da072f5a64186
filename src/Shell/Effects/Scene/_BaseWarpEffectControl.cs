/*
 * Init switches the black hole on and shows or hides the emp object depending on the direction,
 * while Reset switches off only the black hole.
 */
using Engine.Rendering;

namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The warp effect around a planet: a black hole, and on entry the planet's image on the emp object.</summary>
public sealed class _BaseWarpEffectControl : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // names the game module uses
    public const float _warpFlashDur = 4.0f;
    public const float _warpFlashDur_leave = 2.0f;
    public const float _warpFlashDur_enter = 2.5f;
    public const float _warpFlashDur_enterDelay = 2.0f;
    #pragma warning restore IDE1006

    public GameObject? BlackHole;
    public GameObject? Emp;

    public void Init(bool isEntry, SpriteRenderer? planet)
    {
        BlackHole?.SetActive(true);
        if (Emp is null) return;
        if (isEntry)
        {
            // Passing true also reaches renderers on inactive objects, since Emp may still be
            // hidden here; a null planet sets their sprites to null.
            foreach (var r in Emp.GetComponentsInChildren<SpriteRenderer>(true)) r.Sprite = planet?.Sprite;
            Emp.SetActive(true);
        }
        else Emp.SetActive(false);
    }

    /// <summary>
    /// Emp is not touched, so after an entry this call leaves it active.
    /// </summary>
    public void Reset() => BlackHole?.SetActive(false);
}
