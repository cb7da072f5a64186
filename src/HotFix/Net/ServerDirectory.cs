using Engine;
using Newtonsoft.Json;
using Shell.Net;

namespace HotFix.Net;

/// <summary>The server list and server notices from the directory, through the shell's HTTP component.</summary>
internal static class ServerDirectory
{
    public const string LastServerKey = "lastServer";

    public static void FetchList(string loadingText, Action<P_ServerList?, string?> done) =>
        _ZxHttp.Instance!.Send(loadingText, Config.GetServerListUrl(), (body, error) =>
        {
            if (error is not null || body is null) { done(null, error ?? "empty answer"); return; }
            try { done(JsonConvert.DeserializeObject<P_ServerList>(body), null); }
            catch (JsonException e) { done(null, e.Message); }
        });

    public static void FetchNotice(int sid, Action<string?> done) =>
        _ZxHttp.Instance!.Send(null, Config.GetServerNoticeUrl(sid), (body, error) =>
        {
            if (error is not null || body is null) { done(null); return; }
            try { done(JsonConvert.DeserializeObject<P_ServerNotice>(body)?.news.news); }
            catch (JsonException) { done(null); }
        });

    /// <summary>The server chosen last time (0 when none).</summary>
    public static int LastServer => int.TryParse(PlayerPrefs.GetString(LastServerKey, ""), out int sid) ? sid : 0;

    public static void Remember(int sid) => PlayerPrefs.SetString(LastServerKey, sid.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
