using System.Globalization;
using Shell.Localisation;

namespace Shell.Login;

/// <summary>Which logo template fits the language and the build's logo type.</summary>
public static class LogoChoice
{
    /// <summary>A logo type of this value or more marks an alternate-brand build.</summary>
    public const int AlternateBrandFrom = 3;

    /// <summary>The logo type read as a decimal integer; anything else counts as 0.</summary>
    public static int ParseLogoType(string? logoType) =>
        int.TryParse(logoType, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static bool IsAlternateBrand(string? logoType) => ParseLogoType(logoType) >= AlternateBrandFrom;

    /// <summary>The template name for a language code and the logo type as the platform reports it.</summary>
    public static string TemplateName(string langCode, string? logoType)
    {
        if (IsAlternateBrand(logoType)) return "Logo_majia";
        return langCode switch
        {
            LangCode.En => "Logo_en",
            // The Chinese rows compare the reported text, so "02" is not "2".
            LangCode.Zh_CN => logoType == "2" ? "logo_cn" : "Logo_velmora",
            LangCode.Zh_TW => "Logo_tw",
            LangCode.Th => "Logo_th",
            LangCode.Vi => "Logo_vn",
            LangCode.Ja => "Logo_jp",
            _ => "Logo_en",
        };
    }
}
