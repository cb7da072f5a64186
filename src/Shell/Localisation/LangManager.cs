namespace Shell.Localisation;

/// <summary>
/// Chooses the start language (the platform SDK's default, beaten by the player's stored choice
/// under "lang"), switches language and builds the language-and-area code of server queries.
/// </summary>
public static class LangManager
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly string[] _langCodes =
    {
        "ar", "de", "en", "es", "fr", "id", "it", "ja", "ko", "ms", "pl", "pt-BR", "ru", "th", "tr", "vi", "zh", "zh-HK", "zh-TW",
    };
    #pragma warning restore IDE1006

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal bool _hasInited;
        internal string DefaultLang = "";
        internal LangSwitchMode LangMode = LangSwitchMode.MultiLanguage;
        internal Func<(string? DefaultLang, int LangMode)> SdkConfigReader = NoConfig;
        internal Func<string> AppCountryReader = NoCountry;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    private static (string?, int) NoConfig() => (null, 0);
    private static string NoCountry() => "US";

    /// <summary>
    /// Reads the platform SDK's configuration: its default language (may be empty) and its
    /// language mode. The platform layer puts its own reader here; until then there is none.
    /// </summary>
    public static Func<(string? DefaultLang, int LangMode)> SdkConfigReader { get => S.SdkConfigReader; set => S.SdkConfigReader = value; }

    /// <summary>The platform's app country (two letters); the platform layer puts its own reader here (until then "US").</summary>
    public static Func<string> AppCountryReader { get => S.AppCountryReader; set => S.AppCountryReader = value; }

    public static string DefaultLang { get => S.DefaultLang; set => S.DefaultLang = value; }

    public static LangSwitchMode LangMode { get => S.LangMode; set => S.LangMode = value; }

    /// <summary>The supported codes, in their fixed order.</summary>
    public static IReadOnlyList<string> SupportedCodes => _langCodes;

    /// <summary>Chooses and applies the start language once.</summary>
    public static void Init()
    {
        if (S._hasInited) return;
        LoadSDKConfig();
        _ = LocalisationPackage.CurrentLanguageCode;
        string stored = PlayerPrefs.GetString(LocalSave.Lang, "");
        if (stored.Length == 0)
        {
            LocalisationPackage.CurrentLanguageCode = DefaultLang;
            PlayerPrefs.SetString(LocalSave.Lang, DefaultLang);
        }
        else LocalisationPackage.CurrentLanguageCode = stored;
        S._hasInited = true;
    }

    /// <summary>Fills <see cref="DefaultLang"/> and <see cref="LangMode"/> from the SDK configuration.</summary>
    public static void LoadSDKConfig()
    {
        var (configured, mode) = SdkConfigReader();
        DefaultLang = ChooseSupported(configured);
        LangMode = mode != 0 ? LangSwitchMode.SingleLanguage : LangSwitchMode.MultiLanguage;
    }

    private static string ChooseSupported(string? configured)
    {
        if (string.IsNullOrEmpty(configured)) return LangCode.En;
        if (string.Equals(configured, LangCode.Zh_Hk, StringComparison.OrdinalIgnoreCase)) return LangCode.Zh_TW;
        foreach (var code in _langCodes)
            if (code == configured) return code;
        string language = LanguagePart(configured);
        foreach (var code in _langCodes)
            if (LanguagePart(code) == language) return code;
        return LangCode.En;
    }

    private static string LanguagePart(string code)
    {
        int dash = code.IndexOf('-');
        return (dash < 0 ? code : code[..dash]).ToLowerInvariant();
    }

    /// <summary>Switches to the language and stores it, unless it is the stored choice already.</summary>
    public static void SetLanguage(string langCode)
    {
        string stored = PlayerPrefs.GetString(LocalSave.Lang, "");
        if (stored.Length != 0 && stored == langCode) return;
        LocalisationPackage.CurrentLanguageCode = langCode;
        PlayerPrefs.SetString(LocalSave.Lang, langCode);
    }

    public static string GetCurrentLangCode() => LocalisationPackage.CurrentLanguageCode;

    /// <summary>The language part in lower case, "-", and the app country in upper case ("zh-TW" with "hk" gives "zh-HK").</summary>
    public static string GetLangAndArea() => LanguagePart(GetCurrentLangCode()) + "-" + AppCountryReader().ToUpperInvariant();
}
