namespace Shell.Net;

/// <summary>The logged-in account and the chosen game server, one per host.</summary>
public static class User
{
    /// <summary>User id on the game server, set by the game module; -1 when nobody is logged in.</summary>
    public static int Uid { get => S.Uid; set => S.Uid = value; }

    /// <summary>A per-user key set by the game module; the shell only keeps and clears it.</summary>
    public static string Uidkey { get => S.Uidkey; set => S.Uidkey = value; }

    #pragma warning disable IDE1006 // names the game module uses
    public static string login_id { get => S.login_id; set => S.login_id = value; }
    public static string login_session { get => S.login_session; set => S.login_session = value; }
    public static string login_channel { get => S.login_channel; set => S.login_channel = value; }
    public static string login_account { get => S.login_account; set => S.login_account = value; }

    /// <summary>A pending login of another channel account, not yet confirmed.</summary>
    public static string login_id_temp { get => S.login_id_temp; set => S.login_id_temp = value; }
    public static string login_session_temp { get => S.login_session_temp; set => S.login_session_temp = value; }
    public static string login_channel_temp { get => S.login_channel_temp; set => S.login_channel_temp = value; }

    public static string role_create_ts { get => S.role_create_ts; set => S.role_create_ts = value; }
    #pragma warning restore IDE1006

    public static P_BattleServerInfo? Server { get => S.Server; set => S.Server = value; }

    public static bool AutoLogin { get => S.AutoLogin; set => S.AutoLogin = value; }
    public static bool AutoEntryGame { get => S.AutoEntryGame; set => S.AutoEntryGame = value; }

    public static P_BattleServerInfo? ReloginServer { get => S.ReloginServer; set => S.ReloginServer = value; }

    public static RecomendInfo? Recomend { get => S.Recomend; set => S.Recomend = value; }

    public static bool IsNewAccount { get => S.IsNewAccount; set => S.IsNewAccount = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal int Uid = -1;
        internal string Uidkey = "";
        internal string login_id = "";
        internal string login_session = "";
        internal string login_channel = "";
        internal string login_account = "";
        internal string login_id_temp = "";
        internal string login_session_temp = "";
        internal string login_channel_temp = "";
        internal string role_create_ts = "";
        internal P_BattleServerInfo? Server;
        internal bool AutoLogin;
        internal bool AutoEntryGame;
        internal P_BattleServerInfo? ReloginServer;
        internal RecomendInfo? Recomend;
        internal bool IsNewAccount;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Forgets the game-server side of the account; the platform login fields stay.</summary>
    public static void Destroy()
    {
        Uid = -1;
        Uidkey = "";
        Server = null;
        Recomend = null;
        IsNewAccount = false;
    }
}

/// <summary>A game server of the directory's server list.</summary>
public sealed class P_BattleServerInfo
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public int sid;
    public int group_battle_sid;
    public int local_state;
    public int new_state;
    public string state_name = "";
    public string state_flag = "";
    public int server_group;
    #pragma warning restore IDE1006
}

/// <summary>The recommend state fetched over the socket.</summary>
public sealed class RecomendInfo
{
    public P_Recomend? Info;

    /// <summary>Fetches the recommend state; a battle server has none and answers at once.</summary>
    public void Refresh(Action? callback, bool isBattleServer)
    {
        if (isBattleServer)
        {
            Info = new P_Recomend { state = 1, rewardKr = 0, name = "" };
            callback?.Invoke();
            return;
        }
        BaseRpc.SendWithTouchBlocking("getRecommendState", null, (socket, json) =>
        {
            var answer = Newtonsoft.Json.Linq.JArray.Parse(json ?? "[]");
            socket.RunInMainThread(() =>
            {
                if ((int)answer[0] != 1)
                {
                    BaseRpc.DefaultErrorHandle(answer.Count > 1 ? answer[1].ToString() : "");
                    return;
                }
                Info = new P_Recomend { state = (int)answer[1], rewardKr = (int)answer[2], name = (string?)answer[3] ?? "" };
                callback?.Invoke();
            });
        });
    }

    /// <summary>Asks the server for a random role name.</summary>
    public void RequestRankName(Action<string>? callback)
    {
        BaseRpc.SendWithTouchBlocking("getRandName", null, (socket, json) =>
        {
            var answer = Newtonsoft.Json.Linq.JArray.Parse(json ?? "[]");
            int code = (int)answer[0];
            string text = answer.Count > 1 ? answer[1].ToString() : "";
            socket.RunInMainThread(() =>
            {
                if (code != 1)
                {
                    BaseRpc.DefaultErrorHandle(text);
                    return;
                }
                (Info ??= new P_Recomend()).name = text;
                callback?.Invoke(text);
            });
        });
    }
}

public sealed class P_Recomend
{
    #pragma warning disable IDE1006 // JSON keys of the server's records
    public int state;
    public int rewardKr;
    public string name = "";
    #pragma warning restore IDE1006
}
