using Engine.Rendering;

namespace Engine;

/// <summary>What a built-in resource file becomes when it is loaded.</summary>
internal enum ResourceKind { Template, Image, Text, Audio }

/// <summary>
/// Finds built-in resource files under the resources directory by resource path ("ui/pfb_Alert",
/// without extension, or with one) and turns their bytes into assets.
/// </summary>
internal static class ResourceFiles
{
    public const string TemplateSuffix = ".template.json";

    private static readonly (string Extension, ResourceKind Kind)[] Extensions =
    {
        (TemplateSuffix, ResourceKind.Template),
        (".png", ResourceKind.Image),
        (".jpg", ResourceKind.Image),
        (".jpeg", ResourceKind.Image),
        (".txt", ResourceKind.Text),
        (".json", ResourceKind.Text),
        (".bytes", ResourceKind.Text),
        (".wav", ResourceKind.Audio),
        (".csv", ResourceKind.Text),
    };

    /// <summary>
    /// A resource path in canonical form ("a/b/c"), or null when it is empty or tries to leave the
    /// resources directory (rooted, "..", drive letters).
    /// </summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || path.Contains(':') || path.IndexOf('\0') >= 0) return null;
        foreach (var p in parts)
            if (p is "." or "..") return null;
        return string.Join('/', parts);
    }

    /// <summary>The file for a resource path that can give the wanted type, or null.</summary>
    public static (string File, ResourceKind Kind)? Find(string root, string path, Type wanted)
    {
        if (!Directory.Exists(root)) return null;
        string basePath = Path.Combine(root, path);
        foreach (var (ext, kind) in Extensions)
        {
            if (basePath.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && CanGive(kind, wanted) && File.Exists(basePath))
                return (basePath, kind);
        }
        foreach (var (ext, kind) in Extensions)
        {
            if (!CanGive(kind, wanted)) continue;
            string file = basePath + ext;
            if (File.Exists(file)) return (file, kind);
        }
        return null;
    }

    /// <summary>Whether a file of that kind can answer a load of the wanted type.</summary>
    public static bool CanGive(ResourceKind kind, Type wanted) => kind switch
    {
        ResourceKind.Template => wanted.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(wanted),
        ResourceKind.Image => wanted.IsAssignableFrom(typeof(Texture2D)) || wanted == typeof(Sprite),
        ResourceKind.Text => wanted.IsAssignableFrom(typeof(TextAsset)),
        ResourceKind.Audio => wanted.IsAssignableFrom(typeof(AudioClip)),
        _ => false,
    };

    /// <summary>Work that may run off the main thread: decoding images.</summary>
    public static object Prepare(ResourceKind kind, byte[] bytes) => kind switch
    {
        ResourceKind.Image => ImageDecoder.DecodePixels(bytes),
        _ => bytes,
    };

    /// <summary>Makes the asset from prepared data; on the main thread.</summary>
    public static EngineObject Create(ResourceKind kind, object prepared, string file)
    {
        string name = ObjectTemplates.NameOf(file);
        switch (kind)
        {
            case ResourceKind.Template:
                return ObjectTemplates.FromJson(new TextAsset((byte[])prepared).Text, name, Path.GetFullPath(file));
            case ResourceKind.Image:
                var (w, h, pixels) = ((int, int, byte[]))prepared;
                var texture = new Texture2D(w, h, name);
                pixels.CopyTo(texture.Pixels, 0);
                texture.Apply();
                return texture;
            case ResourceKind.Audio:
                return AudioClip.FromWav((byte[])prepared, name);
            default:
                return new TextAsset((byte[])prepared, name);
        }
    }
}
