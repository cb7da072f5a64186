using Engine;

namespace Game;

/// <summary>The scenes the game can open by name: those built in code and the scene templates.</summary>
internal static class SceneCatalog
{
    public static IReadOnlyList<string> Names() =>
        SceneManager.RegisteredScenes.Concat(TemplateScenes.Names()).Distinct(StringComparer.Ordinal).Order(StringComparer.OrdinalIgnoreCase).ToArray();

    /// <summary>The scene's name as it is known, compared without case; an unknown name throws <see cref="UnknownSceneException"/>, which lists the scenes there are.</summary>
    public static string Resolve(string name)
    {
        var names = Names();
        var exact = names.FirstOrDefault(n => string.Equals(n, name, StringComparison.Ordinal));
        if (exact is not null) return exact;
        var match = names.Where(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (match.Length == 1) return match[0];
        throw new UnknownSceneException($"There is no scene '{name}'. The scenes are: {string.Join(", ", names)}.");
    }
}

/// <summary>A scene was asked for by a name no scene has; the message lists the scenes there are.</summary>
internal sealed class UnknownSceneException : Exception
{
    public UnknownSceneException(string message) : base(message) { }
}
