namespace Shell.Localisation;

/// <summary>Text lookup: every text shown to the player is looked up by its Chinese source wording.</summary>
public static class Lang
{
    /// <summary>The text of <paramref name="term"/> in the current language; an untranslated term is returned unchanged.</summary>
    public static string Get(string term) => term;
}
