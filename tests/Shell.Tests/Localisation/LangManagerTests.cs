/*
 * Checks how the start language is chosen, stored and reported. The tests swap the static readers
 * SdkConfigReader and AppCountryReader for lambdas, call LoadSDKConfig, Init or SetLanguage, and
 * read the outcome from LangManager, LocalisationPackage and the stored "lang" preference. Readers
 * must be set before the call that uses them. All of this is static state, so a host is made for
 * each test and disposed after it.
 */
using Shell.Localisation;

namespace Shell.Tests.Localisation;

public sealed class LangManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows fix where letter case matters: "ZH-hk" still reaches "zh-TW", but "zh-tw" does not
    /// count as "zh-TW" and drops to its language part, "zh". "pt" and "pt-PT" both end at "pt-BR",
    /// and unknown, empty or null codes end at "en".
    /// </summary>
    [Theory]
    [InlineData("zh-HK", "zh-TW")]
    [InlineData("ZH-hk", "zh-TW")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-tw", "zh")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("EN-GB", "en")]
    [InlineData("zh-SG", "zh")]
    [InlineData("fr", "fr")]
    [InlineData("xx", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void The_start_language_is_the_first_supported_code_for_the_sdk_default(string? configured, string chosen)
    {
        LangManager.SdkConfigReader = () => (configured, 0);
        LangManager.LoadSDKConfig();
        Assert.Equal(chosen, LangManager.DefaultLang);
    }

    [Theory]
    [InlineData(0, LangSwitchMode.MultiLanguage)]
    [InlineData(1, LangSwitchMode.SingleLanguage)]
    [InlineData(2, LangSwitchMode.SingleLanguage)]
    public void Any_sdk_mode_but_zero_is_single_language(int mode, LangSwitchMode expected)
    {
        LangManager.SdkConfigReader = () => ("en", mode);
        LangManager.LoadSDKConfig();
        Assert.Equal(expected, LangManager.LangMode);
    }

    [Fact]
    public void The_first_start_stores_the_sdk_default_and_later_starts_keep_the_stored_choice()
    {
        LangManager.SdkConfigReader = () => ("de", 0);
        LangManager.Init();
        Assert.Equal("de", LangManager.GetCurrentLangCode());
        Assert.Equal("de", PlayerPrefs.GetString("lang"));
        // The default is now different, so an Init that asked the SDK before the stored value
        // would switch to "ja" and fail below.
        LangManager.SdkConfigReader = () => ("ja", 0);
        LangManager.Init();
        Assert.Equal("de", LangManager.GetCurrentLangCode());
    }

    [Fact]
    public void A_stored_language_beats_the_sdk_default()
    {
        PlayerPrefs.SetString("lang", "fr");
        LangManager.SdkConfigReader = () => ("de", 0);
        LangManager.Init();
        Assert.Equal("fr", LangManager.GetCurrentLangCode());
        Assert.Equal("de", LangManager.DefaultLang);
    }

    [Fact]
    public void Setting_the_stored_language_again_does_not_touch_the_package()
    {
        PlayerPrefs.SetString("lang", "fr");
        // The preference and the package are put out of step to show that SetLanguage compares
        // with the stored value: "fr" equals it, so the package stays on "en", while "ja" differs
        // and changes both.
        LocalisationPackage.CurrentLanguageCode = "en";
        LangManager.SetLanguage("fr");
        Assert.Equal("en", LangManager.GetCurrentLangCode());
        LangManager.SetLanguage("ja");
        Assert.Equal("ja", LangManager.GetCurrentLangCode());
        Assert.Equal("ja", PlayerPrefs.GetString("lang"));
    }

    /// <summary>
    /// Only the part before the hyphen survives and the country is upper-cased: "zh-TW" with "hk"
    /// gives "zh" and "HK", joined as "zh-HK".
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "hk", "zh-HK")]
    [InlineData("en", "us", "en-US")]
    [InlineData("pt-BR", "BR", "pt-BR")]
    public void The_language_and_area_code_joins_the_language_part_and_the_app_country(string lang, string country, string expected)
    {
        LangManager.AppCountryReader = () => country;
        LocalisationPackage.CurrentLanguageCode = lang;
        Assert.Equal(expected, LangManager.GetLangAndArea());
    }
}
