namespace Shell.Localisation;

/// <summary>The language service: which language the texts are shown in.</summary>
public static class LangManager
{
    public static bool Inited { get; private set; }

    /// <summary>Current language code ("cn" until a language is chosen and stored).</summary>
    public static string CurrentLanguage { get; private set; } = "cn";

    static LangManager() => EngineRuntime.OnReset(() => { Inited = false; CurrentLanguage = "cn"; });

    /// <summary>Starts the language service with the stored language, if one was chosen before.</summary>
    public static void Init()
    {
        var stored = PlayerPrefs.GetString(App.LocalSave.Lang, "");
        if (stored.Length > 0) CurrentLanguage = stored;
        Inited = true;
    }
}
