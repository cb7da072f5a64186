namespace HotFix.Demo;

/// <summary>What the player chose so far on the road (account, head icon, server).</summary>
internal static class DemoState
{
    public static string Account = "";
    public static string Secret = "";
    public static int HeadIcon;
    public static string RoleName = "";

    public static void Reset()
    {
        Account = Secret = RoleName = "";
        HeadIcon = 0;
    }
}
