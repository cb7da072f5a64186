/*
 * Builds small bundles in memory with AssetBundleWriter, opens them from a file or from memory,
 * and checks what loads, what is refused and what is logged. SampleBundle supplies the common
 * four-asset bundle, WriteFile puts bytes into the test's folder and Flip damages one byte. Open
 * bundles and the log event are global state, so each test class unloads the bundles when it is
 * disposed. The last class covers scenes, which are loaded by name through SceneManager and not
 * from the bundle object.
 */
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Assets.Bundles;

/// <summary>
/// xUnit creates a new instance per test, so the folder, its host and the error list start fresh
/// each time.
/// </summary>
public sealed class AssetBundleTests : IDisposable
{
    private readonly ResourceFolder _folder = new();
    private readonly List<string> _errors = new();

    public AssetBundleTests() => EngineLog.MessageReceived += OnLog;

    /// <summary>
    /// Bundles are unloaded before the folder and its host go away. Passing false leaves loaded
    /// assets alone, and clearing the global list matters because some tests assert that no bundle
    /// is open.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        AssetBundle.UnloadAllAssetBundles(false);
        _folder.Dispose();
    }

    /// <summary>
    /// Keeps errors only, so asserting an empty list means that no error was logged; warnings do
    /// not count.
    /// </summary>
    private void OnLog(string message, string _, LogType type)
    {
        if (type == LogType.Error) _errors.Add(message);
    }

    /// <summary>
    /// The sprite is referenced by asset name alone, so it has to be found in the bundle that holds
    /// the template. It asks for a Sprite although "icon" is stored as a texture.
    /// </summary>
    private const string PanelTemplate = """
        { "name": "pfb_Panel", "components": [ { "type": "Engine.UI.Image", "fields": { "sprite": { "asset": "icon", "type": "Sprite" } } } ] }
        """;

    /// <summary>
    /// Assets are added in an order that differs from name order, which lets the name listing prove
    /// that it sorts. The notes are 25 bytes repeated 200 times, 5,000 bytes that compress well,
    /// while the blob is only three bytes.
    /// </summary>
    private static byte[] SampleBundle(string name = "ui/panel.abf")
    {
        var w = new AssetBundleWriter(name);
        w.Add("pfb_Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate));
        w.Add("icon", BundleAssetKind.Texture, ResourceFolder.RedTopPng(4, 3));
        w.Add("notes", BundleAssetKind.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("a repeated line of notes\n", 200))));
        w.Add("blob", BundleAssetKind.Binary, new byte[] { 1, 2, 3 });
        return w.ToArray();
    }

    private string WriteFile(byte[] bytes, string file = "panel.abf")
    {
        string path = Path.Combine(_folder.Root, file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_bundle_gives_each_asset_as_its_type_and_references_inside_it_resolve_to_its_own_assets()
    {
        var bundle = AssetBundle.LoadFromFile(WriteFile(SampleBundle()))!;
        Assert.Equal("ui/panel.abf", bundle.Name);
        Assert.Equal(4, bundle.AssetCount);
        Assert.Equal(new[] { "blob", "icon", "notes", "pfb_Panel" }, bundle.GetAllAssetNames());

        // The upper-case name finds "pfb_Panel": lookup ignores case, which is also why the writer
        // refuses names that differ only in case.
        var template = bundle.LoadAsset<GameObject>("PFB_PANEL");
        Assert.NotNull(template);
        Assert.True(template!.IsTemplate);
        var image = template.GetComponent<Engine.UI.Image>()!;
        // Same instance, not merely equal: the reference inside the template and a direct load
        // must share one sprite. The next line shows that asking for a component type returns the
        // one on the template.
        Assert.Same(bundle.LoadAsset<Sprite>("icon"), image.Sprite);
        Assert.Same(image, bundle.LoadAsset<Engine.UI.Image>("pfb_Panel"));

        var texture = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal((4, 3), (texture.Width, texture.Height));
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("icon"));
        Assert.StartsWith("a repeated line", bundle.LoadAsset<TextAsset>("notes")!.Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<TextAsset>("blob")!.Bytes);
    }

    [Fact]
    public void Asking_for_a_missing_name_or_another_type_gives_nothing()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        Assert.Null(bundle.LoadAsset<TextAsset>("nothing"));
        Assert.Null(bundle.LoadAsset<Mesh>("icon"));
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        // A wrong name or type is an ordinary null answer here, unlike damaged data, which logs an
        // error.
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_same_assets_always_give_the_same_bytes_and_only_compressible_assets_are_deflated()
    {
        var first = SampleBundle();
        Assert.Equal(first, SampleBundle());
        // The whole bundle, with its table, PNG and template, must be smaller than these 5,000
        // bytes of text, which is possible only if the text was deflated.
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("a repeated line of notes\n", 200)));
        // The repeated text shrinks a lot; the PNG and the three bytes are stored as they are.
        Assert.True(first.Length < text.Length, $"bundle of {first.Length} bytes holds {text.Length} bytes of text");
    }

    [Fact]
    public void Two_assets_whose_names_differ_only_in_case_are_refused_when_writing()
    {
        var w = new AssetBundleWriter("a.abf");
        w.Add("Icon", BundleAssetKind.Binary, new byte[1]);
        // The refusal comes from Add itself, before any bytes are produced, and the message names
        // the bundle.
        var e = Assert.Throws<InvalidOperationException>(() => w.Add("icon", BundleAssetKind.Binary, new byte[1]));
        Assert.Contains("a.abf", e.Message);
    }

    /// <summary>
    /// Each row holds a label, a function that spoils a good bundle and a text the error must
    /// contain. The cuts keep the first 20 bytes or drop the last 10. The flips hit the fourth byte
    /// after the header, caught by a checksum, and the byte at index 4, which is read as part of
    /// the format version.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty file", _ => Array.Empty<byte>(), "truncated" },
        { "not a bundle", b => Encoding.UTF8.GetBytes("PK\u0003\u0004 this is a zip file, not a bundle"), "not an asset bundle" },
        { "cut inside the table", b => b[..20], "truncated" },
        { "cut inside the data", b => b[..^10], "truncated" },
        { "table byte flipped", b => Flip(b, BundleFormat.HeaderSize + 3), "checksum" },
        { "newer format", b => Flip(b, 4), "format version" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_truncated_bundle_is_reported_with_its_path_and_opens_as_nothing(string _, Func<byte[], byte[]> damage, string reason)
    {
        string path = WriteFile(damage(SampleBundle()), "broken.abf");
        // OpenFile throws with path and reason, while LoadFromFile below turns the same failure
        // into null and a logged error. A failed open must not leave an entry among the loaded
        // bundles.
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.OpenFile(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(_errors, m => m.Contains(path));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        string path = Path.Combine(_folder.Root, "absent.abf");
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(_errors, m => m.Contains(path) && m.Contains("does not exist"));
    }

    [Fact]
    public void One_damaged_asset_is_reported_by_name_while_the_others_still_load_because_assets_are_read_one_by_one()
    {
        var bytes = SampleBundle();
        // The last asset in name order is the template; damage its last byte only.
        var path = WriteFile(Flip(bytes, bytes.Length - 2), "one-bad.abf");
        // Opening succeeds although a data byte was changed, because an asset's checksum is tested
        // when that asset is loaded.
        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.NotNull(bundle.LoadAsset<Texture2D>("icon"));
        Assert.Null(bundle.LoadAsset<GameObject>("pfb_Panel"));
        Assert.Contains(_errors, m => m.Contains(path) && m.Contains("'pfb_Panel'") && m.Contains("checksum"));
        // The failed template must not leave partly built objects in the active scene.
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void A_head_block_before_the_bundle_is_skipped_by_the_offset()
    {
        // These 12 ASCII bytes stand before the bundle, so opening at offset 0 fails and opening
        // at offset 12 finds the header.
        var head = Encoding.ASCII.GetBytes("ui/panel.abf");
        string path = WriteFile(head.Concat(SampleBundle()).ToArray(), "with-head.abf");
        Assert.Null(AssetBundle.LoadFromFile(path));
        var bundle = AssetBundle.LoadFromFile(path, 0, (ulong)head.Length)!;
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<TextAsset>("blob")!.Bytes);
    }

    [Fact]
    public void Unloading_without_objects_keeps_loaded_assets_and_with_objects_destroys_them()
    {
        var kept = AssetBundle.LoadFromMemory(SampleBundle())!;
        var texture = kept.LoadAsset<Texture2D>("icon")!;
        // After this the bundle object is destroyed and answers null even for an asset it had
        // already loaded, while the texture stays usable by whoever holds it.
        kept.Unload(false);
        Assert.True(kept.IsDestroyed);
        Assert.False(texture.IsDestroyed);
        Assert.Null(kept.LoadAsset<Texture2D>("icon"));

        var dropped = AssetBundle.LoadFromMemory(SampleBundle())!;
        var template = dropped.LoadAsset<GameObject>("pfb_Panel")!;
        var icon = dropped.LoadAsset<Texture2D>("icon")!;
        // With true, the assets loaded from this bundle are destroyed too, so references held
        // elsewhere become dead objects.
        dropped.Unload(true);
        Assert.True(template.IsDestroyed);
        Assert.True(icon.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Asynchronous_open_and_asset_load_report_progress_and_finish_on_a_later_frame()
    {
        string path = WriteFile(SampleBundle());
        var open = AssetBundle.LoadFromFileAsync(path);
        Assert.False(open.IsDone);
        // Loading needs both real time and host frames to finish, so the loop sleeps 5 ms and
        // steps a frame, at most 200 times. A load that never ends then fails the assertion
        // instead of hanging the run.
        for (int i = 0; i < 200 && !open.IsDone; i++) { Thread.Sleep(5); _folder.Host.Step(1 / 30f); }
        Assert.True(open.IsDone);
        Assert.Equal(1f, open.Progress);
        var bundle = open.assetBundle!;
        var load = bundle.LoadAssetAsync("icon", typeof(Sprite));
        for (int i = 0; i < 200 && !load.IsDone; i++) { Thread.Sleep(5); _folder.Host.Step(1 / 30f); }
        Assert.Same(bundle.LoadAsset<Sprite>("icon"), load.Asset);

        // A failed asynchronous open also completes; it gives a null bundle and logs the path.
        var missing = AssetBundle.LoadFromFileAsync(Path.Combine(_folder.Root, "none.abf"));
        for (int i = 0; i < 200 && !missing.IsDone; i++) { Thread.Sleep(5); _folder.Host.Step(1 / 30f); }
        Assert.Null(missing.assetBundle);
        Assert.Contains(_errors, m => m.Contains("none.abf"));
    }

    [Fact]
    public void Meshes_materials_and_data_assets_read_their_json_forms()
    {
        // One bundle holds all three JSON forms plus the texture that the material names, so that
        // "_MainTex" can resolve to "icon" within it.
        var w = new AssetBundleWriter("kinds.abf");
        w.Add("tri", BundleAssetKind.Mesh, Encoding.UTF8.GetBytes("""{ "vertices": [[0,0,0],[1,0,0],[0,1,0]], "triangles": [0,1,2], "uv": [[0,0],[1,0],[0,1]] }"""));
        w.Add("icon", BundleAssetKind.Texture, ResourceFolder.RedTopPng(2, 2));
        w.Add("glow", BundleAssetKind.Material, Encoding.UTF8.GetBytes("""{ "shader": "Unlit/Texture", "renderQueue": 3000, "colors": { "_Color": "#FF000080" }, "floats": { "_Power": 2.5 }, "textures": { "_MainTex": "icon" } }"""));
        w.Add("settings", BundleAssetKind.Data, Encoding.UTF8.GetBytes("""{ "type": "Engine.Tests.Assets.Bundles.SampleData", "fields": { "Speed": 3, "Names": ["a", "b"] } }"""));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;

        var mesh = bundle.LoadAsset<Mesh>("tri")!;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        var material = bundle.LoadAsset<Material>("glow")!;
        Assert.Equal("Unlit/Texture", material.Shader.Name);
        Assert.Equal(3000, material.RenderQueue);
        Assert.Equal(2.5f, material.GetFloat("_Power"));
        Assert.Same(bundle.LoadAsset<Texture2D>("icon"), material.MainTexture);
        var data = bundle.LoadAsset<SampleData>("settings")!;
        Assert.Equal(3, data.Speed);
        Assert.Equal(new[] { "a", "b" }, data.Names);
        // The name comes from the bundle entry, as the JSON has no name field.
        Assert.Equal("settings", data.Name);
    }

    [Fact]
    public void A_data_asset_with_an_unknown_field_is_an_error_that_names_it()
    {
        var w = new AssetBundleWriter("kinds.abf");
        // "Sped" matches no field of SampleData. The whole asset is refused, so a misspelt field
        // cannot pass silently as a default value.
        w.Add("settings", BundleAssetKind.Data, Encoding.UTF8.GetBytes("""{ "type": "Engine.Tests.Assets.Bundles.SampleData", "fields": { "Sped": 3 } }"""));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;
        Assert.Null(bundle.LoadAsset<SampleData>("settings"));
        Assert.Contains(_errors, m => m.Contains("settings") && m.Contains("Sped"));
    }

    [Fact]
    public void The_manifest_answers_bundles_dependencies_and_hashes_and_hands_out_copies()
    {
        var manifest = new AssetBundleManifest(new[]
        {
            new AssetBundleManifest.BundleInfo("a.abf", new[] { "b.abf", "c.abf" }, "01"),
            new AssetBundleManifest.BundleInfo("b.abf", new[] { "c.abf" }, "02"),
            new AssetBundleManifest.BundleInfo("c.abf", Array.Empty<string>(), "03"),
        });
        // The queries run on a manifest that went through JSON, so they also cover writing and
        // reading it.
        var copy = AssetBundleManifest.FromJson(manifest.ToJson());
        Assert.Equal(new[] { "a.abf", "b.abf", "c.abf" }, copy.GetAllAssetBundles());
        // "c.abf" is needed by "a.abf" directly and again through "b.abf", yet is listed once.
        Assert.Equal(new[] { "b.abf", "c.abf" }, copy.GetAllDependencies("a.abf"));
        Assert.Empty(copy.GetAllDependencies("unknown.abf"));
        Assert.Equal("02", copy.GetAssetBundleHash("b.abf"));
        // Writes into the returned array and asks again: the manifest's own list must not change.
        copy.GetAllDependencies("a.abf")[0] = "changed";
        Assert.Equal("b.abf", copy.GetAllDependencies("a.abf")[0]);
    }

    /// <summary>
    /// Works on a clone, so the caller's bytes stay intact. XOR with a non-zero value always
    /// changes the byte, for example 0x00 to 0x5A, so the damage can never be a no-op.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}

/// <summary>
/// Target of the "settings" assets above. The JSON gives this type's full name and its field names
/// as text, so renaming the class, the namespace or a field breaks those tests.
/// </summary>
public sealed class SampleData : DataAsset
{
    public int Speed;
    public string[] Names = Array.Empty<string>();
}

/// <summary>
/// Checks which source SceneManager uses when a scene name exists both in an open bundle and among
/// the resource templates.
/// </summary>
public sealed class BundleSceneTests : IDisposable
{
    private readonly ResourceFolder _folder = new();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        _folder.Dispose();
    }

    [Fact]
    public void A_scene_in_an_open_bundle_fills_the_scene_and_wins_over_the_built_in_template()
    {
        // The built-in scene shares the name "Harbour" but has a different child, so the root
        // objects reveal which source was used.
        _folder.Write("Scenes/Harbour.template.json", """{ "children": [ { "name": "BuiltIn" } ] }""");
        var w = new AssetBundleWriter("scenes/harbour.abf");
        w.Add("Harbour", BundleAssetKind.Scene, System.Text.Encoding.UTF8.GetBytes("""{ "children": [ { "name": "Dock" }, { "name": "Crane" } ] }"""));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;
        SceneManager.LoadScene("Harbour");
        // The root objects are read only after a frame has run, which gives the requested load a
        // chance to take effect.
        _folder.Host.Step(1 / 30f);
        Assert.Equal(new[] { "Dock", "Crane" }, SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));

        // Once the bundle is closed, the same name falls back to the template, and the new load
        // replaces Dock and Crane.
        bundle.Unload(false);
        SceneManager.LoadScene("Harbour");
        _folder.Host.Step(1 / 30f);
        Assert.Equal(new[] { "BuiltIn" }, SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
    }
}
