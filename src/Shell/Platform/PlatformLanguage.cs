using Shell.Localisation;

namespace Shell.Platform;

/// <summary>Points the language choice at the current platform: its configured default language and mode, and its app country.</summary>
public static class PlatformLanguage
{
    public static void Connect()
    {
        LangManager.SdkConfigReader = ReadConfig;
        LangManager.AppCountryReader = ReadCountry;
    }

    private static (string? DefaultLang, int LangMode) ReadConfig()
    {
        try
        {
            var config = PlatformSdk.GetInstance().GetSDKConfig();
            return config is null ? (null, 0) : (config.DefaultLang, config.LangMode);
        }
        catch (Exception e) when (e is InvalidOperationException or Newtonsoft.Json.JsonException)
        {
            EngineLog.LogWarning("The platform gave no language configuration: " + e.Message);
            return (null, 0);
        }
    }

    private static string ReadCountry()
    {
        try
        {
            string country = PlatformSdk.GetInstance().GetAppCountry();
            return country.Length > 0 ? country : "US";
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            EngineLog.LogWarning("The platform gave no country: " + e.Message);
            return "US";
        }
    }
}
