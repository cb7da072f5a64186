/*
 * Holds plain data shapes with no behaviour: P_ServerList gathers arrays of the smaller records
 * plus a few scalars, while P_ServerNotice wraps a single News. Arrays, strings and the nested
 * News start out empty rather than null, so a key absent from an answer leaves something that can
 * be read without a null check.
 */
namespace Shell.Net;

// Records of the server directory's answers; the JSON keys are the field names.

public sealed class P_ServerList
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public News[] news = Array.Empty<News>();
    public P_ServerRoleInfo[] rolelist = Array.Empty<P_ServerRoleInfo>();
    public P_ServerLoginInfo[] loginlist = Array.Empty<P_ServerLoginInfo>();
    public P_BattleServerInfo[] battlelist = Array.Empty<P_BattleServerInfo>();
    /// <summary>
    /// An int has no unset state here: 0 can mean the key was absent or that 0 was sent.
    /// </summary>
    public int login_sid;
    public int login_group_battle_sid;
    public string login_channel = "";
    #pragma warning restore IDE1006
}

/// <summary>A game server to log in to: its address "host:port" and state.</summary>
public sealed class P_ServerLoginInfo
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public string address = "";
    public string index = "";
    public string name = "";
    public string platform = "";
    public int state;
    public string url = "";
    #pragma warning restore IDE1006
}

/// <summary>The player's role on a server.</summary>
public sealed class P_ServerRoleInfo
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public int sid;
    public int group_battle_sid;
    public int uid;
    public int ulevel;
    public string uname = "";
    public int uphoto;
    #pragma warning restore IDE1006
}

/// <summary>
/// Nests one object under the key, where P_ServerList has an array:
/// {"news":{"news":"Hi","news_id":5}} is read as notice.news.news == "Hi".
/// </summary>
public sealed class P_ServerNotice
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public News news = new();
    #pragma warning restore IDE1006
}

public sealed class News
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public string news = "";
    public int is_force;
    public int news_id;
    #pragma warning restore IDE1006
}
