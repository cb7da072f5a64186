using Shell.Localisation;

namespace Shell.Net;

/// <summary>
/// What the directory queries carry about the device, the installed versions and the language.
/// The platform layer and the version records answer these; <see cref="Config.Source"/> is the
/// one place they are plugged in.
/// </summary>
public interface IServerQuerySource
{
    string GetPlatformName();
    string GetChannel();
    /// <summary>Scheme and host of the server directory, no trailing slash.</summary>
    string GetMainServerUrl();
    string GetPlatformOSType();
    string GetDeviceId();
    string GetPackageName();
    string GetVersion();
    string GetOriginVersion();
    string GetLangAndArea();
}

/// <summary>
/// The desktop answers: platform and channel "local", OS type "android", the directory host from
/// the setting "DirectoryUrl", versions from the version records (<c>Shell.Update.VersionManager</c>, which also runs the install
/// detection), handed over by the entry's wiring (<c>Shell.App.ShellWiring</c>) as <see cref="InstalledVersion"/> and <see cref="OriginVersion"/>.
/// </summary>
public sealed class LocalServerQuerySource : IServerQuerySource
{
    public const string DirectoryUrlSetting = "DirectoryUrl";

    /// <summary>The version now installed (base plus hot updates).</summary>
    public static Func<string>? InstalledVersion { get; set; }

    /// <summary>The version the package was installed with.</summary>
    public static Func<string>? OriginVersion { get; set; }

    public string GetPlatformName() => "local";
    public string GetChannel() => "local";
    public string GetMainServerUrl() => ShellSettings.Get(DirectoryUrlSetting).TrimEnd('/');
    public string GetPlatformOSType() => "android";

    public string GetDeviceId()
    {
        var id = SystemInfo.DeviceUniqueIdentifier;
        return id.Length <= 10 ? id : id[^10..];
    }

    public string GetPackageName() => Application.Identifier;
    public string GetVersion() => InstalledVersion?.Invoke() ?? "";
    public string GetOriginVersion() => OriginVersion?.Invoke() ?? "";
    public string GetLangAndArea() => LangManager.GetLangAndArea();
}
