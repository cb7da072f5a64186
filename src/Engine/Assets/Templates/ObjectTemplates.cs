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

    /// <summary>How deeply objects may nest in a template (the root is level 1); the writer and the reader keep to it.</summary>
    public const int MaxObjectDepth = 128;

    /// <summary>JSON nesting the reader accepts: two levels per object ("children" list and object) plus a field's values.</summary>
    private const int MaxJsonDepth = 2 * MaxObjectDepth + 2 * (TemplateValues.MaxDepth + 4);

    /// <summary>The templates being built on this thread, outermost first: a template asked for again while it is being built is a cycle.</summary>
    [ThreadStatic] private static List<(string key, string name)>? _building;

    private static readonly Func<string, Type, EngineObject?> DefaultResolver = (name, type) => Resources.Load(name, type);

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Func<string, Type, EngineObject?> AssetResolver = DefaultResolver;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>
    /// Answers a template's references to assets by name and type; null means "not found".
    /// By default the built-in resources; the bundle loader replaces it once bundles are ready.
    /// </summary>
    public static Func<string, Type, EngineObject?> AssetResolver { get => S.AssetResolver; set => S.AssetResolver = value; }

    /// <summary>Builds a template from JSON text; templateName names it in error messages and is the root's default name.</summary>
    public static GameObject FromJson(string json, string templateName) => FromJson(json, templateName, templateName);

    /// <summary>As <see cref="FromJson(string, string)"/>; source tells templates of equal names apart (a file path) for the cycle check.</summary>
    internal static GameObject FromJson(string json, string templateName, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        var building = _building ??= new List<(string, string)>();
        int seen = building.FindIndex(b => b.key == source);
        if (seen >= 0)
        {
            var chain = building.Skip(seen).Select(b => b.name).Append(templateName);
            throw new TemplateException(templateName, templateName, $"the template refers to itself through its assets: {string.Join(" -> ", chain)}");
        }
        building.Add((source, templateName));
        try
        {
            JToken document;
            try
            {
                using var reader = new JsonTextReader(new StringReader(json))
                {
                    DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxJsonDepth,
                };
                document = JToken.ReadFrom(reader, LoadSettings);
            }
            catch (JsonReaderException e)
            {
                throw new TemplateException(templateName, templateName, $"the file is not valid JSON (line {e.LineNumber}, position {e.LinePosition}): {e.Message}", e);
            }
            return new TemplateBuilder(templateName, AssetResolver).Build(document);
        }
        finally { building.RemoveAt(building.Count - 1); }
    }

    /// <summary>Builds a template from a ".template.json" file; its name is the file name without that suffix.</summary>
    public static GameObject FromFile(string path) => FromJson(File.ReadAllText(path), NameOf(path), Path.GetFullPath(path));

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
