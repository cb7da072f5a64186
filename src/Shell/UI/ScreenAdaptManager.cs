namespace Shell.UI;

/// <summary>Watches the screen size; on a change it re-runs the adaptation and bumps <see cref="UpdateVer"/>.</summary>
public sealed class ScreenAdaptManager : Behaviour
{
    public static ScreenAdaptManager? Instance { get; private set; }

    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Starts at 0 and grows by one per screen change; adapting components poll it.</summary>
    public int UpdateVer { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
    }

    protected override void Update()
    {
        if (Screen.Width == _screenWidth && Screen.Height == _screenHeight) return;
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        ScreenAdapt.ResetAdapt();
        UpdateVer++;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// For components that adapt on a screen change: true once per new <see cref="UpdateVer"/>
    /// (updating lastSeen). With no watcher, lastSeen goes back to 0 and nothing changes.
    /// </summary>
    internal static bool PollChange(ref int lastSeen)
    {
        var manager = Instance;
        if (manager == null)
        {
            lastSeen = 0;
            return false;
        }
        if (manager!.UpdateVer == lastSeen) return false;
        lastSeen = manager.UpdateVer;
        return true;
    }
}
