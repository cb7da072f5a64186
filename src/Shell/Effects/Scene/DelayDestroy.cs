using System.Collections;

namespace Shell.Effects;

/// <summary>Destroys its own object after a delay of game time, then runs the after-destruction callback.</summary>
public sealed class DelayDestroy : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float _delay;
    #pragma warning restore IDE1006
    private Action? _onDestroyed;

    /// <summary>Sets the delay and the callback run after destruction; returns the component for chaining.</summary>
    public DelayDestroy SetDelay(float delay, Action? callback)
    {
        _delay = delay;
        _onDestroyed = callback;
        return this;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(_delay);
        Destroy(GameObject);
    }

    protected override void OnDestroy() => _onDestroyed?.Invoke();
}
