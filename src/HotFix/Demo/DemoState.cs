using Engine;

namespace HotFix.Demo;

/// <summary>What the player chose so far on the road (account, head icon, server).</summary>
internal static class DemoState
{
    public static string Account = "";
    public static string Secret = "";
    public const string HeadIconKey = "headIcon";
    public const string KnownAccountsKey = "knownAccounts";

    /// <summary>The chosen head icon, kept in the settings store.</summary>
    public static int HeadIcon
    {
        get => Math.Clamp(PlayerPrefs.GetInt(HeadIconKey, 0), 0, Pages.LoginPage.HeadIconCount - 1);
        set => PlayerPrefs.SetInt(HeadIconKey, value);
    }
    public static string RoleName = "";

    public static void Reset()
    {
        Account = Secret = RoleName = "";
    }

    /// <summary>
    /// Whether the account entered the game from this install before; the first call for an
    /// account says false and remembers it (the list of names is kept in the settings store).
    /// </summary>
    public static bool IsReturning(string account)
    {
        var known = PlayerPrefs.GetString(KnownAccountsKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (known.Contains(account, StringComparer.Ordinal)) return true;
        PlayerPrefs.SetString(KnownAccountsKey, string.Join('\n', known.Append(account).TakeLast(MaxKnownAccounts)));
        return false;
    }

    public const int MaxKnownAccounts = 50;
}
