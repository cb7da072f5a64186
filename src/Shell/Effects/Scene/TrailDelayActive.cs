using System.Collections;
using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// Each time it is enabled, switches the trail off and back on after <see cref="delayFrame"/>
/// frames, so that a pooled object moved to a new place draws no streak from its old place.
/// </summary>
public sealed class TrailDelayActive : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int delayFrame = 2;
    public TrailRenderer? _trail;
    #pragma warning restore IDE1006

    protected override void OnEnable()
    {
        _trail ??= GameObject.GetComponentInChildren<TrailRenderer>(true);
        if (_trail is null) return;
        _trail.Enabled = false;
        StartCoroutine(Reenable());
    }

    private IEnumerator Reenable()
    {
        for (int i = 0; i < delayFrame; i++) yield return null;
        if (_trail is { IsDestroyed: false }) _trail.Enabled = true;
    }
}
