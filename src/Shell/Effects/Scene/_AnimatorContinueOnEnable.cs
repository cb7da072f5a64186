namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// Keeps an animator's place across a hide and show: an animator starts over when enabled, so
/// this remembers where layer 0 stood when disabled and replays that state from there.
/// </summary>
public sealed class _AnimatorContinueOnEnable : Behaviour
#pragma warning restore IDE1006
{
    private Animator? _animator;
    private AnimatorStateInfo? _saved;

    protected override void Awake() => _animator = GameObject.GetComponent<Animator>();

    protected override void OnDisable()
    {
        if (_animator is not null) _saved = _animator.GetCurrentAnimatorStateInfo(0);
    }

    protected override void OnEnable()
    {
        if (_animator is null || _saved is not { } info) return;
        _animator.Play(info.ShortNameHash, 0, info.NormalizedTime);
    }
}
