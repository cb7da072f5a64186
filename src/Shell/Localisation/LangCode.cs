namespace Shell.Localisation;

/// <summary>The language codes the game knows (the game module uses them by name).</summary>
public static class LangCode
{
    public const string En = "en";
    public const string Zh_CN = "zh";
    public const string Vi = "vi";
    public const string Id = "id";
    public const string Ko = "ko";
    public const string Ja = "ja";
    public const string Zh_TW = "zh-TW";
    public const string Th = "th";
    public const string Ms = "ms";
    public const string Zh_Hk = "zh-HK";
    public const string Fr = "fr";
    public const string Ru = "ru";
    public const string De = "de";
    public const string Es = "es";
    public const string Pt_BR = "pt-BR";
    public const string It = "it";
    public const string Ar = "ar";
    public const string Tr = "tr";
    /// <summary>Polish.</summary>
    public const string Po = "pl";
}

/// <summary>Whether the player may switch language.</summary>
public enum LangSwitchMode
{
    MultiLanguage = 0,
    SingleLanguage = 1,
}
