using System.Text;
using Engine.Rendering;
using Engine.Text;

namespace Engine;

/// <summary>
/// Turns an asset's checked bytes into an engine object, by the asset's kind. Preparing (image
/// decoding) may run off the main thread; creating runs on it. Kinds the engine has no type for
/// (audio clips) load as text assets until a reader is registered for them.
/// </summary>
public static class BundleAssetReaders
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Dictionary<BundleAssetKind, Func<byte[], string, EngineObject>> Custom = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Replaces how assets of a kind are made (for example audio clips by the audio layer).</summary>
    public static void Register(BundleAssetKind kind, Func<byte[], string, EngineObject> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        var map = S.Custom;
        lock (map) map[kind] = create;
    }

    /// <summary>Whether an asset of that kind can answer a load of the wanted type (false only when it surely cannot).</summary>
    public static bool MayGive(BundleAssetKind kind, Type wanted)
    {
        if (wanted == typeof(EngineObject)) return true;
        var map = S.Custom;
        lock (map) if (map.ContainsKey(kind)) return true;
        return kind switch
        {
            BundleAssetKind.Template or BundleAssetKind.Scene => wanted.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(wanted),
            BundleAssetKind.Texture => wanted.IsAssignableFrom(typeof(Texture2D)) || wanted == typeof(Sprite),
            BundleAssetKind.Mesh => wanted == typeof(Mesh),
            BundleAssetKind.Material => wanted == typeof(Material),
            BundleAssetKind.Shader => wanted == typeof(Shader),
            BundleAssetKind.Font => wanted == typeof(Font),
            BundleAssetKind.Data => typeof(DataAsset).IsAssignableFrom(wanted),
            BundleAssetKind.Manifest => wanted == typeof(AssetBundleManifest),
            _ => wanted == typeof(TextAsset),
        };
    }

    /// <summary>Makes the object an asset's bytes describe, with references answered by the resolver (the content builder checks content this way).</summary>
    public static EngineObject Read(BundleAssetKind kind, byte[] bytes, string name, Func<string, Type, EngineObject?> resolver) =>
        Create(kind, Prepare(kind, bytes), name, resolver);

    internal static object Prepare(BundleAssetKind kind, byte[] bytes) =>
        kind == BundleAssetKind.Texture && !HasCustom(kind) ? ImageDecoder.DecodePixels(bytes) : bytes;

    internal static EngineObject Create(BundleAssetKind kind, object prepared, string name, Func<string, Type, EngineObject?> resolver)
    {
        Func<byte[], string, EngineObject>? custom;
        var map = S.Custom;
        lock (map) map.TryGetValue(kind, out custom);
        if (custom is not null) return custom((byte[])prepared, name);
        switch (kind)
        {
            case BundleAssetKind.Template:
            case BundleAssetKind.Scene:
                return BuildTemplate(Text(prepared), name, resolver);
            case BundleAssetKind.Texture:
                var (w, h, pixels) = ((int, int, byte[]))prepared;
                var texture = new Texture2D(w, h, name);
                pixels.CopyTo(texture.Pixels, 0);
                texture.Apply();
                return texture;
            case BundleAssetKind.Mesh:
                return BundleJsonAssets.ReadMesh(Text(prepared), name);
            case BundleAssetKind.Material:
                return BundleJsonAssets.ReadMaterial(Text(prepared), name, resolver);
            case BundleAssetKind.Shader:
                return Shader.Find(name);
            case BundleAssetKind.Font:
                return Font.FromBytes((byte[])prepared, 0, name);
            case BundleAssetKind.Data:
                return DataAsset.FromJson(Text(prepared), name);
            case BundleAssetKind.Manifest:
                return AssetBundleManifest.FromJson(Text(prepared));
            default:
                return new TextAsset((byte[])prepared, name);
        }
    }

    private static bool HasCustom(BundleAssetKind kind)
    {
        var map = S.Custom;
        lock (map) return map.ContainsKey(kind);
    }

    private static string Text(object prepared) => new TextAsset((byte[])prepared).Text;

    /// <summary>Builds a template whose asset references are answered by the bundle first.</summary>
    private static GameObject BuildTemplate(string json, string name, Func<string, Type, EngineObject?> resolver)
    {
        var previous = ObjectTemplates.AssetResolver;
        ObjectTemplates.AssetResolver = (n, t) => resolver(n, t) ?? previous(n, t);
        try { return ObjectTemplates.FromJson(json, name); }
        finally { ObjectTemplates.AssetResolver = previous; }
    }
}
