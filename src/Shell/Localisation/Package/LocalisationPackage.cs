namespace Shell.Localisation;

/// <summary>The package's way of loading its language sources from asset bundles.</summary>
public interface ILangBundleSource
{
    T? LoadFromBundle<T>(string path) where T : EngineObject;
}

/// <summary>
/// The localisation package: term tables, the current language and which languages run right to
/// left. Tables come from the built-in resources and, once a bundle source is registered, from
/// bundles; a table loaded later replaces the one of the same name. A language switch raises
/// <see cref="LanguageChanged"/> so shown texts refresh without a restart.
/// </summary>
public static class LocalisationPackage
{
    /// <summary>Names of the term-table assets, in lookup order (the first table with a text wins).</summary>
    public static readonly string[] SourceNames = { "lang/shell_terms", "lang/game_terms" };

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<TermTable> Sources = new();
        internal List<ILangBundleSource> BundleSources = new();
        internal string? _current;
        internal Action? LanguageChanged;
        internal Func<string, string> RightToLeftFixer = s => s;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? LanguageChanged { add => S.LanguageChanged += value; remove => S.LanguageChanged -= value; }

    /// <summary>Turns a right-to-left text into display order; the rich-text shaping installs itself here.</summary>
    public static Func<string, string> RightToLeftFixer { get => S.RightToLeftFixer; set => S.RightToLeftFixer = value; }

    /// <summary>The registered bundle sources (the package's bundle managers).</summary>
    public static IList<ILangBundleSource> BundleManagers => S.BundleSources;

    public static IReadOnlyList<TermTable> Tables => S.Sources;

    /// <summary>The current language code; the first read sets the package up ("en", built-in tables loaded).</summary>
    public static string CurrentLanguageCode
    {
        get
        {
            if (S._current is null) SetUp();
            return S._current!;
        }
        set
        {
            if (S._current is null) SetUp();
            if (S._current == value) return;
            S._current = value;
            S.LanguageChanged?.Invoke();
        }
    }

    public static bool IsRight2Left(string code) =>
        code.Split('-')[0].ToLowerInvariant() is "ar" or "he" or "fa" or "ur";

    public static bool IsRight2LeftCurrent => IsRight2Left(CurrentLanguageCode);

    /// <summary>The term's text in the current language, or "" when no table has one.</summary>
    public static string GetTranslation(string term, bool fixForRightToLeft)
    {
        string code = CurrentLanguageCode;
        foreach (var table in S.Sources)
            if (table.TryGet(term, code, out var text))
                return fixForRightToLeft ? RightToLeftFixer(text) : text;
        return "";
    }

    /// <summary>Adds a table, replacing one of the same name.</summary>
    public static void AddSource(TermTable table)
    {
        int i = S.Sources.FindIndex(t => t.Name == table.Name);
        if (i >= 0) S.Sources[i] = table;
        else S.Sources.Add(table);
        S.Sources.Sort((a, b) => Order(a.Name).CompareTo(Order(b.Name)));
    }

    /// <summary>Loads the tables named in <see cref="SourceNames"/> through every bundle source; a missing one is skipped.</summary>
    public static void UpdateSources()
    {
        if (S._current is null) SetUp();
        foreach (var source in S.BundleSources)
            foreach (var name in SourceNames)
                if (source.LoadFromBundle<TextAsset>(name) is { } asset) AddSource(Parsed(asset, name));
    }

    private static void SetUp()
    {
        S._current = "en";
        // A table added before the set-up is newer than the built-in one of its name.
        foreach (var name in SourceNames)
            if (!S.Sources.Exists(t => t.Name == name) && Engine.Resources.Load<TextAsset>(name) is { } asset) AddSource(Parsed(asset, name));
    }

    private static TermTable Parsed(TextAsset asset, string name) => TermTable.Parse(asset.Text, name);

    private static int Order(string name)
    {
        int i = Array.IndexOf(SourceNames, name);
        return i < 0 ? int.MaxValue : i;
    }
}
