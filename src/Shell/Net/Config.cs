
/*
 * Builds each query address in the same way: a builder reads the current source, picks the
 * platform value, and joins the source's main server URL, the configured URL part and a script
 * name. Query then appends the parameters, escaped. Nothing is sent from here; callers get a
 * finished string. The source is kept per host and created on first use unless one was set before.
 */
namespace Shell.Net;

/// <summary>The three query URLs of the server directory: server list, update check and a server's notice.</summary>
public static class Config
{
    public const string ServerListScript = "server_list3.php";
    public const string UpdateScript = "update2.php";

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal IServerQuerySource? _source;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Where the query values come from.</summary>
    public static IServerQuerySource Source
    {
        get => S._source ??= new LocalServerQuerySource();
        set => S._source = value;
    }

    /// <summary>
    /// Joins the parts as they are, so any slash between them must already be in the source's URL
    /// or UrlPart.
    /// </summary>
    public static string CreateFullUrl(string php) => Source.GetMainServerUrl() + FrameConfig.UrlPart + php;

    public static string GetServerListUrl()
    {
        var s = Source;
        // The flag replaces only the platform; channel, version and the rest still come from the
        // source.
        string platform = FrameConfig.ForceGetRealServerList ? "tovika" : s.GetPlatformName();
        return CreateFullUrl(ServerListScript) + Query(
            "?func=serverlist&platform={0}&channel={1}&ver={2}&installedVersion={3}&recsid={4}&lang={5}&platformOS={6}&uuid={7}&loginaccount={8}",
            platform, s.GetChannel(), s.GetVersion(), s.GetOriginVersion(), "0", s.GetLangAndArea(), s.GetPlatformOSType(), s.GetDeviceId(), User.login_account ?? "");
    }

    public static string GetServerUpdateUrl()
    {
        var s = Source;
        // TestHotUpdate wins when both test flags are set.
        string platform = FrameConfig.TestHotUpdate ? "hot_update" : FrameConfig.TestPackagetUpdate ? "pkg_update" : s.GetPlatformName();
        return CreateFullUrl(UpdateScript) + Query(
            "?func={0}&platform={1}&channel={2}&ver={3}&os={4}&identifier={5}",
            "checkver", platform, s.GetChannel(), s.GetVersion(), s.GetPlatformOSType(), s.GetPackageName());
    }

    public static string GetServerNoticeUrl(int sid)
    {
        var s = Source;
        return CreateFullUrl(ServerListScript) + Query(
            "?func=servernews&platform={0}&channel={1}&ver={2}&installedVersion={3}&sid={4}&lang={5}&platformOS={6}",
            s.GetPlatformName(), s.GetChannel(), s.GetVersion(), s.GetOriginVersion(), sid.ToString(System.Globalization.CultureInfo.InvariantCulture), s.GetLangAndArea(), s.GetPlatformOSType());
    }

    /// <summary>
    /// Values fill the placeholders by position, so template and arguments must change together;
    /// too few values make Format throw, while extra ones are silently dropped.
    /// </summary>
    private static string Query(string template, params string[] values)
    {
        var encoded = new object[values.Length];
        // Escaping keeps a value inside its own parameter: "a&b" becomes "a%26b". A null leaves
        // the parameter present but empty.
        for (int i = 0; i < values.Length; i++) encoded[i] = Uri.EscapeDataString(values[i] ?? "");
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, encoded);
    }
}
