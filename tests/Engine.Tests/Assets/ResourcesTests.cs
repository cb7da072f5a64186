/*
 * Checks how Resources turns a path and a requested type into an asset: which file or registered
 * builder answers, what is cached, and what comes back as null or as an exception. Tests write
 * files into a ResourceFolder, load them and compare instances to tell a cached object from a
 * rebuilt one. Resources is static and tied to the current host, so the folder has to exist before
 * the first load. Asynchronous loads need the test to step the host until the request is done.
 */
using System.Collections;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files, registrations and
    /// cached assets do not carry over from one case to the next.
    /// </summary>
    private readonly ResourceFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    private const string PanelJson = """
    { "components": [ { "type": "Probe", "fields": { "number": 5, "icon": "ui/icon", "notes": { "asset": "texts/notes" } } } ] }
    """;

    [Fact]
    public void Files_load_by_path_without_extension_as_templates_textures_and_text()
    {
        _folder.Write("ui/pfb_Panel.template.json", PanelJson);
        _folder.Write("ui/icon.png", ResourceFolder.RedTopPng(3, 2));
        // The text starts with a byte order mark, which the loaded text below must no longer
        // contain.
        _folder.Write("texts/notes.txt", "\uFEFF第一行\nsecond");
        _folder.Write("data/table.json", "{\"a\":1}");
        _folder.Write("data/blob.bytes", new byte[] { 0, 1, 2, 255 });

        // The panel is loaded before its icon and notes are asked for directly, so the Same checks
        // below show that references inside a template and direct loads share one cache.
        var panel = Resources.Load<GameObject>("ui/pfb_Panel")!;
        Assert.True(panel.IsTemplate);
        Assert.Equal("pfb_Panel", panel.Name);
        var probe = panel.GetComponent<Probe>()!;
        Assert.Equal(5, probe.Number);
        // asset references in the template resolve through the built-in resources by default
        Assert.Same(Resources.Load<Texture2D>("ui/icon"), probe.Icon);
        Assert.Same(Resources.Load<TextAsset>("texts/notes"), probe.Notes);

        var icon = Resources.Load<Texture2D>("ui/icon")!;
        Assert.Equal((3, 2), (icon.Width, icon.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), icon.GetPixel(0, 1)); // the file's top row is the texture's last row
        Assert.Equal(new Color32(0, 0, 255, 255), icon.GetPixel(2, 0));

        Assert.Equal("第一行\nsecond", Resources.Load<TextAsset>("texts/notes")!.Text);
        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("data/table")!.Text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.Load<TextAsset>("data/blob")!.Bytes);
        Assert.Equal("blob", Resources.Load<TextAsset>("data/blob")!.Name);
    }

    [Fact]
    public void Loads_are_cached_until_unused_assets_are_unloaded()
    {
        _folder.Write("ui/pfb_Panel.template.json", """{ "name": "P" }""");
        var first = Resources.Load<GameObject>("ui/pfb_Panel");
        Assert.Same(first, Resources.Load<GameObject>("ui/pfb_Panel"));
        // The backslash form and the non-generic overload must reach the same cache entry, so the
        // path is normalised before the lookup.
        Assert.Same(first, Resources.Load("ui\\pfb_Panel", typeof(GameObject)));

        // The local variable still holds the first panel, yet its cache entry is dropped; the next
        // load therefore builds a second object.
        Resources.UnloadUnusedAssets();
        var second = Resources.Load<GameObject>("ui/pfb_Panel");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first!.IsDestroyed); // a holder of the old one may still use it
    }

    [Theory]
    [InlineData("nothing/here")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    public void A_path_that_names_no_resource_loads_as_null(string path)
    {
        // This file sits in Root, directly above Resources, so "../outside" and "ui/../../outside"
        // would both lead to a real file if they were followed. Null then means the path was
        // refused, not that nothing was there.
        File.WriteAllText(Path.Combine(_folder.Root, "outside.txt"), "must not be reachable");
        Assert.Null(Resources.Load(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void The_requested_type_picks_the_file_and_a_mismatch_is_null()
    {
        _folder.Write("same/name.template.json", """{ "components": [ { "type": "Marker", "fields": { "id": 9 } } ] }""");
        _folder.Write("same/name.txt", "text");
        // Without a requested type the template wins over the text file of the same path.
        Assert.IsType<GameObject>(Resources.Load("same/name"));
        Assert.Equal("text", Resources.Load<TextAsset>("same/name")!.Text);
        Assert.Equal(9, Resources.Load<Marker>("same/name")!.Id); // a component type answers with the component on the root
        Assert.Null(Resources.Load<Texture2D>("same/name"));
        // The template is found, but its root carries a Marker and no Probe, so the component
        // request gives null instead of throwing.
        Assert.Null(Resources.Load<Probe>("same/name"));
        // a full file name is accepted too, and a template file can be read as its text
        Assert.Contains("Marker", Resources.Load<TextAsset>("same/name.template.json")!.Text);
    }

    [Fact]
    public void Registered_entries_are_built_once_and_win_over_files()
    {
        _folder.Write("bars/pfb_Bar.template.json", """{ "name": "from file" }""");
        int builds = 0;
        Resources.Register("bars/pfb_Bar", () => { builds++; return GameObject.CreateTemplate("from code"); });

        Assert.True(Resources.IsRegistered("bars/pfb_Bar"));
        Assert.Equal("from code", Resources.Load<GameObject>("bars/pfb_Bar")!.Name);
        Assert.Same(Resources.Load<GameObject>("bars/pfb_Bar"), Resources.Load<GameObject>("bars/pfb_Bar"));
        Assert.Equal(1, builds);
        Resources.UnloadUnusedAssets();
        Resources.Load<GameObject>("bars/pfb_Bar");
        // Unloading drops the built object but keeps the registration, so the load after it runs
        // the builder again and the count goes from 1 to 2.
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_broken_template_file_fails_loudly_and_is_not_cached()
    {
        _folder.Write("ui/pfb_Broken.template.json", """{ "components": [ { "type": "Nope" } ] }""");
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("ui/pfb_Broken"));
        Assert.Equal("pfb_Broken", e.TemplateName);
        // Nothing stays cached after the failure, so a later load reads the file again instead of
        // returning a half-built object.
        Assert.Equal(0, Resources.CachedCount);
    }

    [Fact]
    public void A_new_host_forgets_registrations_and_cache()
    {
        Resources.Register("x/y", () => new TextAsset("y"));
        Assert.NotNull(Resources.Load<TextAsset>("x/y"));
        // The folder's host is still alive here; creating another one is enough to clear the
        // static registrations and cache.
        using var other = HeadlessHost.CreateTemp();
        Assert.False(Resources.IsRegistered("x/y"));
        Assert.Equal(0, Resources.CachedCount);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Must be set before Wait starts, because the coroutine reads its progress in the first
        /// statement.
        /// </summary>
        public ResourceRequest? Request;
        public List<float> Seen = new();
        public bool Resumed;
        public IEnumerator Wait()
        {
            Seen.Add(Request!.Progress);
            // Yielding the request suspends the coroutine until the load is done, so Resumed also
            // shows that waiting on a request works.
            yield return Request;
            Resumed = true;
        }
    }

    [Fact]
    public void LoadAsync_reads_in_the_background_and_completes_on_the_main_thread()
    {
        _folder.Write("ui/big.png", ResourceFolder.RedTopPng(256, 256));
        var go = new GameObject("waiter");
        var waiter = go.AddComponent<Waiter>();
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        waiter.Request = Resources.LoadAsync<Texture2D>("ui/big");
        waiter.Request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        waiter.StartCoroutine(waiter.Wait());
        // The host has not been stepped since the request was made, so completion cannot have been
        // delivered to this thread yet.
        Assert.False(waiter.Request.IsDone);

        // Stepping runs the coroutine and delivers the completion, while the sleep gives the
        // background read time. The limit of 300 steps, at most 1.5 seconds of requested sleep,
        // turns a load that hangs into a failed assertion instead of an endless test.
        for (int i = 0; i < 300 && !waiter.Resumed; i++) { _folder.Host.Step(1 / 30f); if (!waiter.Request.IsDone) Thread.Sleep(5); }

        Assert.True(waiter.Resumed);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(1f, waiter.Request.Progress);
        var texture = Assert.IsType<Texture2D>(waiter.Request.Asset);
        Assert.Same(texture, Resources.Load<Texture2D>("ui/big")); // cached like a blocking load
    }

    [Fact]
    public void LoadAsync_of_a_missing_or_unreadable_file_completes_with_no_asset()
    {
        // The file exists but its four bytes are no image, so this request fails while decoding,
        // whereas "ui/none" fails at the lookup. Both must end as done with a null asset.
        _folder.Write("ui/bad.png", new byte[] { 1, 2, 3, 4 });
        var errors = new List<string>();
        // Subscribed before the loads start, so an error logged at any point of them is collected.
        EngineLog.MessageReceived += (msg, _, type) => { if (type is LogType.Exception or LogType.Error) errors.Add(msg); };
        var missing = Resources.LoadAsync<GameObject>("ui/none");
        var bad = Resources.LoadAsync<Texture2D>("ui/bad");
        for (int i = 0; i < 300 && !(missing.IsDone && bad.IsDone); i++) { _folder.Host.Step(1 / 30f); Thread.Sleep(2); }
        Assert.True(missing.IsDone && bad.IsDone);
        Assert.Null(missing.Asset);
        Assert.Null(bad.Asset);
        Assert.Contains(errors, m => m.Contains("not a readable PNG or JPEG image"));
    }

    [Fact]
    public void The_shipped_resources_are_copied_beside_the_application()
    {
        // The class's own folder host reads from a temporary directory without this scene, so a
        // host with the default resource directory has to take over before the load.
        using var host = HeadlessHost.CreateTemp();
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "Scenes", "Empty.template.json")));
        Assert.NotNull(Resources.Load<GameObject>("Scenes/Empty"));
    }
}
