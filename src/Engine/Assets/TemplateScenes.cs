namespace Engine;

/// <summary>
/// Loads scenes that have no registered builder from the scene asset of that name in an open
/// bundle, else from the scene template "Scenes/&lt;name&gt;" of the built-in resources. The template root is only a container: its children become the roots of
/// the new scene (references between them are kept), and the container itself is dropped.
/// Every host starts with <see cref="TryLoad"/> as the scene manager's fallback loader.
/// </summary>
public static class TemplateScenes
{
    public const string Folder = "Scenes";

    /// <summary>The names of the scene templates among the built-in resource files.</summary>
    public static IReadOnlyList<string> Names()
    {
        var dir = Path.Combine(Resources.Directory, Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*" + ResourceFiles.TemplateSuffix)
            .Select(f => Path.GetFileName(f)[..^ResourceFiles.TemplateSuffix.Length])
            .Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Fills the active scene from the scene template of that name; false when there is none.</summary>
    public static bool TryLoad(string sceneName)
    {
        var template = BundleScenes.Find(sceneName) ?? Resources.Load<GameObject>(Folder + "/" + sceneName);
        if (template is null) return false;
        bool wasActive = template.ActiveSelf;
        // Clone the container inactive so nothing wakes up before the objects are scene roots.
        template.SetActive(false);
        GameObject container;
        try { container = EngineObject.Instantiate(template); }
        finally { template.SetActive(wasActive); }
        foreach (var child in container.Transform.Children.ToArray())
            child.SetParent(null, worldPositionStays: true);
        EngineObject.DestroyImmediate(container);
        return true;
    }
}
