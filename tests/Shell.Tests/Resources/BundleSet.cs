/*
 * Lays out asset bundles on disk for the resource tests, with a headless host whose folders
 * receive them. Callers chain Bundle once per bundle and then call Finish, which writes the
 * manifest and the lookup from what Bundle collected and tells ZxResources that the assets are
 * ready. After that, Step or StepUntil drives loading, and logged errors gather in Errors. A
 * bundle added after Finish would be missing from both indexes.
 */
using System.Text;
using Engine.Rendering;

namespace Shell.Tests.Resources;

/// <summary>
/// Writes bundles, their manifest and the lookup into the packaged (or writable) bundle folder of a
/// fresh headless host, the way the content builder lays them out.
/// </summary>
internal sealed class BundleSet : IDisposable
{
    /// <summary>
    /// Filled by each Bundle call and written out by Finish, so both lists must be complete by
    /// then.
    /// </summary>
    private readonly List<AssetBundleManifest.BundleInfo> _bundles = new();
    private readonly List<AssetPathPair> _lookup = new();

    public BundleSet() => Host = HeadlessHost.CreateTemp();

    public HeadlessHost Host { get; }

    public List<string> Errors { get; } = new();

    public string ReadOnlyDir => FileStrategy.ReadOnlyDir + "/AssetBundle";
    public string WritableDir => FileStrategy.WritableAssetBundleDir;

    public const string TemplateJson = """{ "name": "pfb_Box", "components": [ { "type": "Engine.UI.Image" } ] }""";

    public static byte[] Png() => PngOf(2, 2);

    public static byte[] PngOf(int w, int h)
    {
        // Four bytes per pixel, so 2 by 2 takes 16 bytes. All are 200, alpha included, which makes
        // a uniform grey, slightly transparent image.
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)200);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Adds a bundle with its assets (name, kind, bytes) and its (transitive) dependencies.</summary>
    public BundleSet Bundle(string name, string[] dependencies, params (string Asset, BundleAssetKind Kind, byte[] Bytes)[] assets)
    {
        var w = new AssetBundleWriter(name);
        foreach (var (asset, kind, bytes) in assets)
        {
            // The bundle stores the short name, the lookup the whole path in lower case:
            // "UI/Box.png" is added as "Box.png" and looked up as "ui/box.png". Without a slash
            // LastIndexOf gives -1, so the range starts at 0 and keeps the full name.
            w.Add(asset[(asset.LastIndexOf('/') + 1)..], kind, bytes);
            _lookup.Add(new AssetPathPair(asset.ToLowerInvariant(), name));
        }
        Write(ReadOnlyDir, name, w.ToArray());
        _bundles.Add(new AssetBundleManifest.BundleInfo(name, dependencies, ""));
        return this;
    }

    /// <summary>
    /// The argument names the asset only; the JSON inside keeps its fixed name.
    /// </summary>
    public static (string, BundleAssetKind, byte[]) Template(string name) => (name, BundleAssetKind.Template, Encoding.UTF8.GetBytes(TemplateJson));
    public static (string, BundleAssetKind, byte[]) Texture(string name) => (name, BundleAssetKind.Texture, Png());
    public static (string, BundleAssetKind, byte[]) Text(string name, string text) => (name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the manifest bundle and the lookup bundle, optionally behind head blocks.</summary>
    public BundleSet Finish(bool withHeads = false)
    {
        var manifest = new AssetBundleWriter("AssetBundle");
        manifest.Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, Encoding.UTF8.GetBytes(new AssetBundleManifest(_bundles).ToJson()));
        Write(ReadOnlyDir, "AssetBundle", manifest.ToArray());
        var lookup = new AssetBundleWriter(ZxResourcesLookup.BundleName);
        lookup.Add(ZxResourcesLookup.AssetName, BundleAssetKind.Data, Encoding.UTF8.GetBytes(DataAsset.ToJson(new ZxResourcesLookup(_lookup))));
        Write(ReadOnlyDir, ZxResourcesLookup.BundleName, lookup.ToArray());
        if (withHeads)
            foreach (var file in Directory.GetFiles(ReadOnlyDir, "*", SearchOption.AllDirectories))
            {
                string name = Path.GetRelativePath(ReadOnlyDir, file).Replace('\\', '/');
                // Puts as many zero bytes in front as the relative path has characters, so
                // "AssetBundle" gets 11. The manifest and lookup were written before and get a
                // head too; a reader has to skip by the same length.
                File.WriteAllBytes(file, new byte[name.Length].Concat(File.ReadAllBytes(file)).ToArray());
            }
        // Attached before AssetChecked, so errors logged during that call are collected as well.
        EngineLog.MessageReceived += (m, _, t) => { if (t is LogType.Error or LogType.Exception) Errors.Add(m); };
        ZxResources.AssetChecked();
        return this;
    }

    public static void Write(string dir, string name, byte[] bytes)
    {
        // A name may contain subfolders, hence the folder is taken from the combined path and
        // created first.
        string path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The host's frame comes first, then the resource system's update, which is called by
            // hand here. Stepping only the host would leave out that second call.
            Host.Step(1 / 30f);
            ZxResources.Update();
        }
    }

    /// <summary>Steps frames (with short waits for background reads) until the condition holds.</summary>
    public void StepUntil(Func<bool> done) => Stepping.StepUntil(() => Step(), done, "the asynchronous work to finish");

    public void Dispose() => Host.Dispose();
}
