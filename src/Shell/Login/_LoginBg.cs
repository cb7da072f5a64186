namespace Shell.Login;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>The login scene's background: kept across scene loads, holds the logo that the boot shows.</summary>
public sealed class _LoginBg : Behaviour
#pragma warning restore IDE1006
{
    public static _LoginBg? Instance { get; private set; }

    /// <summary>The logo component whose object the boot activates.</summary>
    public Behaviour? LoginLogo;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Activates or deactivates the background's object.</summary>
    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    /// <summary>Destroys the background's object; <see cref="Instance"/> is cleared at once.</summary>
    public void Destroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
