namespace Shell.Base;

/// <summary>Build switches for the update and server-list queries, the HTTP script path and the local database.</summary>
public static class FrameConfig
{
    /// <summary>The server-list query sends the fixed platform name "tovika" instead of the device's.</summary>
    public static bool ForceGetRealServerList;

    /// <summary>The update query sends the platform name "pkg_update".</summary>
    public static bool TestPackagetUpdate;

    /// <summary>The update query sends the platform name "hot_update"; wins over <see cref="TestPackagetUpdate"/>.</summary>
    public static bool TestHotUpdate;

    /// <summary>Path between the main server's base URL and a script name.</summary>
    public const string UrlPart = "/w38s/w38s_main/";

    /// <summary>File name of the local embedded database.</summary>
    public const string DatabaseName = "w38.db";

    /// <summary>Password of the local embedded database: a build setting ("DataBasePassword").</summary>
    public static string DataBasePassword => ShellSettings.Get("DataBasePassword");

    internal static void ResetSwitches()
    {
        ForceGetRealServerList = false;
        TestPackagetUpdate = false;
        TestHotUpdate = false;
    }
}

/// <summary>Keys of the persistent settings store used by the login and language code.</summary>
public static class LocalSave
{
    public const string LoginName = "loginName";
    public const string LoginPasswords = "loginPasswords";
    public const string LastServer = "lastServer";
    public const string Lang = "lang";
    public const string BgmVolume = "bgmVolume";
    public const string AmbientVolume = "ambientVolume";
    public const string SoundVolume = "soundVolume";
}
