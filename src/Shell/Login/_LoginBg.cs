namespace Shell.Login;

/// <summary>The login scene's background: holds the logo that the boot shows.</summary>
public sealed class _LoginBg : Behaviour
{
    public static _LoginBg? Instance { get; private set; }

    /// <summary>The logo component whose object the boot activates.</summary>
    public Behaviour? LoginLogo;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
