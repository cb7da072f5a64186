namespace Shell.Login;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Replaces itself with the next view on its first frame.</summary>
public sealed class _StartAnimation : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public GameObject? nextView;
    #pragma warning restore IDE1006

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
