
namespace Shell.Login;

/// <summary>
/// The developer panel's two passwords: build settings only. A build without them (a player
/// package) has no password that opens the panel.
/// </summary>
public static class SwitchServerListSettings
{
    public const string PasswordsKey = "SwitchServerListPassword";
    public const string Passwords2Key = "SwitchServerListPassword2";

    public static string Passwords => ShellSettings.TryGet(PasswordsKey) ?? "";

    public static string Passwords2 => ShellSettings.TryGet(Passwords2Key) ?? "";

    /// <summary>Whether the typed text is the configured password; an unset (empty) password matches nothing.</summary>
    public static bool Matches(string? typed, string configured) => configured.Length > 0 && typed == configured;
}
