namespace Shell.Login;

/// <summary>Replaces itself with the next view on its first frame.</summary>
public sealed class _StartAnimation : Behaviour
{
    public GameObject? nextView;

    /// <summary>The instance of <see cref="nextView"/> made (null when none is set).</summary>
    public GameObject? Created { get; private set; }

    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        _done = true;
        Destroy(GameObject);
        if (nextView is not null) Created = Instantiate(nextView);
    }
}
