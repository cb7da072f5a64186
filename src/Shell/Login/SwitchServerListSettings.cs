using Shell.App;

namespace Shell.Login;

/// <summary>The developer panel's two passwords: build settings, with the build's values as defaults.</summary>
public static class SwitchServerListSettings
{
    public const string PasswordsKey = "SwitchServerListPassword";
    public const string Passwords2Key = "SwitchServerListPassword2";
    public const string DefaultPasswords = "plumtide";
    public const string DefaultPasswords2 = "lanternox";

    public static string Passwords => ShellSettings.TryGet(PasswordsKey) ?? DefaultPasswords;

    public static string Passwords2 => ShellSettings.TryGet(Passwords2Key) ?? DefaultPasswords2;
}
