/*
 * Fetches the server list and a server's notice as JSON over HTTP, and keeps the last chosen
 * server id in the player preferences. Both fetches answer through a callback, which gets null
 * instead of a result when the request or the parsing fails. The list is checked and tidied before
 * it is handed on, so its receiver can rely on each login entry having an address, an index and a
 * name.
 */
using Engine;
using Newtonsoft.Json;
using Shell.Net;

namespace HotFix.Net;

/// <summary>The server list and server notices from the directory, through the shell's HTTP component.</summary>
internal static class ServerDirectory
{
    public const string LastServerKey = "lastServer";

    /// <summary>
    /// Hands done either a list and a null error, or a null list and a reason.
    /// </summary>
    public static void FetchList(string loadingText, Action<P_ServerList?, string?> done) =>
        _ZxHttp.Instance!.Send(loadingText, Config.GetServerListUrl(), (body, error) =>
        {
            if (error is not null || body is null) { done(null, error ?? "empty answer"); return; }
            P_ServerList? list;
            try { list = JsonConvert.DeserializeObject<P_ServerList>(body); }
            catch (JsonException e) { done(null, e.Message); return; }
            string? problem = Problem(list);
            if (problem is not null) done(null, problem);
            else done(list, null);
        });

    /// <summary>What makes the list unusable (missing parts, entries without their fields); null when it is whole.</summary>
    private static string? Problem(P_ServerList? list)
    {
        if (list is null) return "empty answer";
        if (list.loginlist is null || list.loginlist.Any(s => s is null || s.address is null || s.index is null || s.name is null))
            return "the server list has incomplete entries";
        // Role entries are treated more gently than login entries: unusable ones are dropped
        // instead of failing the list, and a missing array becomes an empty one.
        list.rolelist = list.rolelist?.Where(r => r is not null && r.uname is not null).ToArray() ?? Array.Empty<P_ServerRoleInfo>();
        return null;
    }

    public static void FetchNotice(int sid, Action<string?> done) =>
        _ZxHttp.Instance!.Send(null, Config.GetServerNoticeUrl(sid), (body, error) =>
        {
            if (error is not null || body is null) { done(null); return; }
            try { done(JsonConvert.DeserializeObject<P_ServerNotice>(body)?.news?.news); }
            catch (JsonException) { done(null); }
        });

    /// <summary>The server chosen last time (0 when none).</summary>
    public static int LastServer => int.TryParse(PlayerPrefs.GetString(LastServerKey, ""), out int sid) ? sid : 0;

    public static void Remember(int sid) => PlayerPrefs.SetString(LastServerKey, sid.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
