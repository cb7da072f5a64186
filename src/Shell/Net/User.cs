namespace Shell.Net;

/// <summary>The logged-in account and the chosen game server, one per process.</summary>
public static class User
{
    /// <summary>User id on the game server, set by the game module; -1 when nobody is logged in.</summary>
    public static int Uid { get; set; } = -1;

    /// <summary>A per-user key set by the game module; the shell only keeps and clears it.</summary>
    public static string Uidkey { get; set; } = "";

    public static string login_id { get; set; } = "";
    public static string login_session { get; set; } = "";
    public static string login_channel { get; set; } = "";
    public static string login_account { get; set; } = "";

    /// <summary>A pending login of another channel account, not yet confirmed.</summary>
    public static string login_id_temp { get; set; } = "";
    public static string login_session_temp { get; set; } = "";
    public static string login_channel_temp { get; set; } = "";

    public static string role_create_ts { get; set; } = "";

    public static P_BattleServerInfo? Server { get; set; }

    public static bool AutoLogin;
    public static bool AutoEntryGame;

    public static P_BattleServerInfo? ReloginServer { get; set; }

    public static RecomendInfo? Recomend { get; set; }

    public static bool IsNewAccount { get; set; }

    static User() => EngineRuntime.OnReset(ResetAll);

    /// <summary>Forgets the game-server side of the account; the platform login fields stay.</summary>
    public static void Destroy()
    {
        Uid = -1;
        Uidkey = "";
        Server = null;
        Recomend = null;
        IsNewAccount = false;
    }

    private static void ResetAll()
    {
        Destroy();
        login_id = login_session = login_channel = login_account = "";
        login_id_temp = login_session_temp = login_channel_temp = "";
        role_create_ts = "";
        AutoLogin = AutoEntryGame = false;
        ReloginServer = null;
    }
}

/// <summary>A game server of the directory's server list.</summary>
public sealed class P_BattleServerInfo
{
    public int sid;
    public int group_battle_sid;
    public int local_state;
    public int new_state;
    public string state_name = "";
    public string state_flag = "";
    public int server_group;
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
    public int state;
    public int rewardKr;
    public string name = "";
}
