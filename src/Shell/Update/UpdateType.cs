namespace Shell.Update;

/// <summary>What the update server asks for.</summary>
public enum UpdateType
{
    NONE = 0,
    HOT_UPDATE = 1,
    PACKAGE_UPDATE = 2,
    /// <summary>Exists as a value; the update check refuses it.</summary>
    Both = 3,
}

/// <summary>How the platform SDK performs a package update (passed through unchanged).</summary>
public enum PackageUpdateMode
{
    DOWNLOAD = 1,
    OPEN_URL = 2,
    OPEN_STORE = 3,
    NOTICE = 4,
}
