using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads object templates (prefabs) from their JSON form. The result is a template root made with
/// <see cref="GameObject.CreateTemplate"/>: it never runs callbacks, and
/// <see cref="EngineObject.Instantiate{T}(T)"/> clones it into the scene (Awake runs on the clone).
/// The format is described in docs/object-templates.md.
/// </summary>
public static class ObjectTemplates
{
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    private static readonly Func<string, Type, EngineObject?> DefaultResolver = (name, type) => Resources.Load(name, type);

    static ObjectTemplates() => EngineRuntime.OnReset(() => AssetResolver = DefaultResolver);

    /// <summary>
    /// Answers a template's references to assets by name and type; null means "not found".
    /// By default the built-in resources; the bundle loader replaces it once bundles are ready.
    /// </summary>
    public static Func<string, Type, EngineObject?> AssetResolver { get; set; } = DefaultResolver;

    /// <summary>Builds a template from JSON text; templateName names it in error messages and is the root's default name.</summary>
    public static GameObject FromJson(string json, string templateName)
    {
        JToken document;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            document = JToken.ReadFrom(reader, LoadSettings);
        }
        catch (JsonReaderException e)
        {
            throw new TemplateException(templateName, templateName, $"the file is not valid JSON (line {e.LineNumber}, position {e.LinePosition}): {e.Message}", e);
        }
        return new TemplateBuilder(templateName, AssetResolver).Build(document);
    }

    /// <summary>Builds a template from a ".template.json" file; its name is the file name without that suffix.</summary>
    public static GameObject FromFile(string path) => FromJson(File.ReadAllText(path), NameOf(path));

    /// <summary>
    /// Writes an object tree (a template or a scene object) in the template format. References to
    /// engine objects outside the tree are written as asset names; assetName gives them (default:
    /// the object's name; null means "no name", which is an error).
    /// </summary>
    public static string ToJson(GameObject root, Func<EngineObject, string?>? assetName = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new TemplateWriter(root, assetName ?? (o => string.IsNullOrEmpty(o.Name) ? null : o.Name)).Write();
    }

    /// <summary>"ui/pfb_Alert.template.json" -> "pfb_Alert".</summary>
    public static string NameOf(string path)
    {
        string file = Path.GetFileName(path);
        const string suffix = ".template.json";
        return file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? file[..^suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }
}
