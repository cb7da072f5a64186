/*
 * Checks how ZxResources finds, opens, counts and releases asset bundles, both at once and over
 * several frames. A test describes bundles on a BundleSet and calls Finish, after which loads by
 * asset name look into bundles; it then reads the static tables of ZxResources to see what is
 * held. Those tables belong to the process and not to a test, and a new BundleSet starts them
 * empty. Since xUnit builds a new test object for each test, each one gets its own BundleSet.
 * Bundles have to be added and finished before the first load that should find them.
 */
using Engine.Rendering;
using static Shell.Tests.Resources.BundleSet;

namespace Shell.Tests.Resources;

public sealed class ZxResourcesTests : IDisposable
{
    private readonly BundleSet _set = new();

    public void Dispose() => _set.Dispose();

    /// <summary>
    /// Copies the live table, so that comparing whole dictionaries catches missing and surplus
    /// bundles as well as wrong numbers.
    /// </summary>
    private static Dictionary<string, int> Counts() => new(ZxResources.abRefCount);

    /// <summary>
    /// Finish is not called, so HasStarted stays false and the described bundle must be passed
    /// over. The built-in template has another name than the bundled one, which tells the two
    /// sources apart.
    /// </summary>
    [Fact]
    public void Before_the_asset_check_loads_come_from_the_built_in_resources_and_no_bundle_is_opened()
    {
        _set.Bundle("pfb_box.abf", Array.Empty<string>(), Template("pfb_Box"));
        Engine.Resources.Register("pfb_Box", () => GameObject.CreateTemplate("builtin box"));
        Assert.Equal("builtin box", ZxResources.Load<GameObject>("pfb_Box")!.Name);
        Assert.Empty(ZxResources.loadedAssetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(ZxResources.HasStarted());
    }

    /// <summary>
    /// The second asset finds its bundle already held, so the count stays at 1 instead of rising to
    /// 2. Unloading pfb_A therefore takes it to 0 and closes the bundle, and the icon, never
    /// unloaded by name, is destroyed with it.
    /// </summary>
    [Fact]
    public void Two_assets_of_one_bundle_take_the_counts_once_and_one_unload_releases_the_bundle()
    {
        _set.Bundle("ui/common.abf", Array.Empty<string>(), Template("pfb_A"), Texture("icon")).Finish();
        var template = ZxResources.Load<GameObject>("pfb_A");
        var icon = ZxResources.Load<Texture2D>("icon");
        Assert.NotNull(template);
        Assert.NotNull(icon);
        Assert.True(ZxResources.HasStarted());
        Assert.Equal(new Dictionary<string, int> { ["ui/common.abf"] = 1 }, Counts());
        ZxResources.UnloadAsset("pfb_A", false);
        Assert.Empty(Counts());
        Assert.False(ZxResources.loadedAssetBundle.ContainsKey("ui/common.abf"));
        Assert.True(icon!.IsDestroyed);
        Assert.Empty(ZxResources.directLoadAB);
    }

    [Fact]
    public void Shared_dependencies_are_counted_once_per_path_and_balanced_loads_and_unloads_release_everything()
    {
        // a depends on b and c, b on c (the manifest's lists are transitive).
        _set.Bundle("a.abf", new[] { "b.abf", "c.abf" }, Template("pfb_A"), Text("a_note", "a"))
            .Bundle("b.abf", new[] { "c.abf" }, Texture("b_tex"), Text("b_note", "b"))
            .Bundle("c.abf", Array.Empty<string>(), Texture("c_tex"), Text("c_note", "c"))
            .Finish();
        ZxResources.Load<GameObject>("pfb_A");
        // a.abf is counted for itself and b.abf as its dependency. c.abf reaches 2: one from a's
        // own list and one from b's list.
        Assert.Equal(new Dictionary<string, int> { ["a.abf"] = 1, ["b.abf"] = 1, ["c.abf"] = 2 }, Counts());
        Assert.True(ZxResources.loadedAssetBundle["b.abf"] is not null && ZxResources.loadedAssetBundle["c.abf"] is not null);

        // Adds one to b.abf and, through b's list, one to c.abf. a.abf stays at 1, because a load
        // counts what a bundle depends on and not what depends on it.
        ZxResources.Load<Texture2D>("b_tex");
        Assert.Equal(new Dictionary<string, int> { ["a.abf"] = 1, ["b.abf"] = 2, ["c.abf"] = 3 }, Counts());

        // Takes back just what loading b_tex added. b.abf must stay open at count 1, since a.abf
        // still needs it.
        ZxResources.UnloadAsset("b_tex", false);
        Assert.Equal(new Dictionary<string, int> { ["a.abf"] = 1, ["b.abf"] = 1, ["c.abf"] = 2 }, Counts());
        Assert.NotNull(ZxResources.loadedAssetBundle["b.abf"]);

        ZxResources.UnloadAsset("pfb_A", false);
        Assert.Empty(Counts());
        // Looks at the values and not the keys, because this table can also hold null entries for
        // bundles that could not be opened.
        Assert.DoesNotContain(ZxResources.loadedAssetBundle, kv => kv.Value is not null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The bundle can be closed early because its one template is kept in CachedAssets, whose key
    /// is the bundle path and not the asset name.
    /// </summary>
    [Fact]
    public void A_lone_template_bundle_that_nothing_depends_on_is_closed_after_its_first_load_and_served_from_the_cache()
    {
        _set.Bundle("ui/pfb_solo.abf", Array.Empty<string>(), Template("pfb_Solo")).Finish();
        var first = ZxResources.Load<GameObject>("pfb_Solo")!;
        Assert.Same(first, ZxResources.CachedAssets["ui/pfb_solo.abf"]);
        Assert.False(ZxResources.loadedAssetBundle.ContainsKey("ui/pfb_solo.abf"));
        // With the file gone, the loads that follow can succeed only from the cache.
        File.Delete(Path.Combine(_set.ReadOnlyDir, "ui/pfb_solo.abf"));
        Assert.Same(first, ZxResources.Load<GameObject>("pfb_Solo"));
        Assert.NotNull(ZxResources.Load<Engine.UI.Image>("pfb_Solo"));

        // The bundle is closed already, so this unload has to destroy the cached template and drop
        // its entry.
        ZxResources.UnloadAsset("pfb_Solo", false);
        Assert.True(first.IsDestroyed);
        Assert.Empty(ZxResources.CachedAssets);
        Assert.Empty(Counts());
    }

    /// <summary>
    /// The counterpart of the lone template: again one asset and no dependants, but here the open
    /// bundle stays in the table until UnloadAsset releases it and the texture is destroyed.
    /// </summary>
    [Fact]
    public void A_lone_texture_is_never_cached_and_its_bundle_stays_open_until_released()
    {
        _set.Bundle("tex/icon.abf", Array.Empty<string>(), Texture("icon")).Finish();
        var texture = ZxResources.Load<Texture2D>("icon")!;
        Assert.Empty(ZxResources.CachedAssets);
        Assert.NotNull(ZxResources.loadedAssetBundle["tex/icon.abf"]);
        ZxResources.UnloadAsset("icon", false);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void The_writable_copy_of_a_bundle_wins_over_the_packaged_one()
    {
        _set.Bundle("notes.abf", Array.Empty<string>(), Text("note", "packaged"), Text("other", "x")).Finish();
        var downloaded = new AssetBundleWriter("notes.abf");
        downloaded.Add("note", BundleAssetKind.Text, "downloaded"u8.ToArray());
        downloaded.Add("other", BundleAssetKind.Text, "y"u8.ToArray());
        // Both directories now hold notes.abf with the same asset names and different contents, so
        // the text that is read shows which file was opened.
        Write(_set.WritableDir, "notes.abf", downloaded.ToArray());
        Assert.Equal("downloaded", ZxResources.Load<TextAsset>("note")!.Text);
    }

    [Fact]
    public void A_missing_bundle_falls_back_to_the_built_in_resources_and_is_not_looked_for_again()
    {
        _set.Finish();
        Engine.Resources.Register("ghost", () => new TextAsset("built in", "ghost"));
        Assert.Equal("built in", ZxResources.Load<TextAsset>("ghost")!.Text);
        // A key with a null value records a search that failed, while an absent key means the
        // bundle was not asked for. Code that reads this table must test the value as well as the
        // key.
        Assert.True(ZxResources.loadedAssetBundle.ContainsKey("ghost.abf"));
        Assert.Null(ZxResources.loadedAssetBundle["ghost.abf"]);
        Assert.Null(ZxResources.Load<TextAsset>("nowhere"));
        // Load reports a missing asset with null; LoadInstance throws for the same name.
        Assert.Throws<InvalidOperationException>(() => ZxResources.LoadInstance("nowhere"));
    }

    [Fact]
    public void A_corrupt_bundle_is_reported_with_its_file_and_nothing_of_it_is_loaded()
    {
        _set.Bundle("ui/broken.abf", Array.Empty<string>(), Template("pfb_Broken"), Texture("broken_icon")).Finish();
        string path = Path.Combine(_set.ReadOnlyDir, "ui/broken.abf");
        var bytes = File.ReadAllBytes(path);
        // Keeps half of the bytes, so the file is found but ends too early. The load must then
        // give null, log the path and leave a null entry, with no half-read bundle among the open
        // ones.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Assert.Null(ZxResources.Load<GameObject>("pfb_Broken"));
        Assert.Contains(_set.Errors, m => m.Contains("ui/broken.abf") && m.Contains("truncated"));
        Assert.Null(ZxResources.loadedAssetBundle["ui/broken.abf"]);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "ui/broken.abf");
    }

    [Fact]
    public void With_head_blocks_every_bundle_is_read_from_the_offset_of_its_name_length()
    {
        // The offset is the length of the name: 15 characters here, counting the slash, the dot
        // and the exclamation mark, and 11 in the next case.
        Assert.Equal(15, ZxResources.GetHeadOffset("ui/panel_1.abf!"));
        Assert.Equal(11, ZxResources.GetHeadOffset("AssetBundle"));
        _set.Bundle("ui/headed.abf", Array.Empty<string>(), Text("headed_note", "behind a head"), Text("x", "x")).Finish(withHeads: true);
        // Set before the first load, because the files were written with heads and reading has to
        // skip them. By the rule above, ui/headed.abf has 13 characters, so its bundle starts at
        // byte 13.
        ZxResources.USING_ENCRYPT = true;
        Assert.Equal("behind a head", ZxResources.Load<TextAsset>("headed_note")!.Text);
        Assert.True(ZxResources.HasStarted());
    }

    [Fact]
    public void An_asynchronous_scene_load_reports_progress_and_calls_back_once_all_bundles_are_open()
    {
        _set.Bundle("scenes/city.abf", new[] { "atlases/ui.abf", "city_art.abf" }, Text("city", "scene"))
            .Bundle("atlases/ui.abf", Array.Empty<string>(), Texture("atlas"))
            .Bundle("city_art.abf", Array.Empty<string>(), Texture("art"))
            .Finish();
        int called = 0;
        var loader = ZxResources.LoadSceneAssetBundleAsyn("City", () => called++);
        Assert.Equal("City", loader.Name);
        Assert.NotNull(ZxResources.loadedAssetBundle["atlases/ui.abf"]);
        // Three bundles are needed but only two loaders run: atlases/ui.abf was already opened
        // within the call, which leaves city_art.abf and the scene bundle.
        Assert.Equal(2, loader.Loaders.Count);
        // Progress stays at 0.99 or below while loaders are running, so a value of 1 can be read
        // as finished.
        Assert.InRange(loader.GetProgress(), 0f, 0.99f);
        _set.StepUntil(() => called == 1);
        Assert.Equal(1f, loader.GetProgress());
        Assert.True(loader.IsDone());
        Assert.NotNull(ZxResources.loadedAssetBundle["scenes/city.abf"]);
        Assert.Equal(1, ZxResources.abRefCount["scenes/city.abf"]);

        // Everything is open now: a second load completes in the next frame update with progress 1.
        int again = 0;
        // The name differs only in case and leads to the same scenes/city.abf.
        var second = ZxResources.LoadSceneAssetBundleAsyn("CITY", () => again++);
        Assert.Empty(second.Loaders);
        Assert.Equal(1f, second.GetProgress());
        ZxResources.Update();
        Assert.Equal(1, again);
    }

    [Fact]
    public void A_second_asynchronous_request_for_a_bundle_still_loading_shares_the_loader_and_both_callbacks_run_in_order()
    {
        _set.Bundle("scenes/moon.abf", Array.Empty<string>(), Text("moon", "m"))
            .Bundle("scenes/mars.abf", Array.Empty<string>(), Text("mars", "m"))
            .Finish();
        var order = new List<string>();
        // No step is taken between the two requests, so the first is still loading when the second
        // arrives and joins it.
        var first = ZxResources.LoadAssetBundleAsyn("scenes/moon.abf", b => order.Add("first " + b!.Name));
        var second = ZxResources.LoadAssetBundleAsyn("scenes/moon.abf", b => order.Add("second " + b!.Name));
        Assert.Same(first, second);
        Assert.Single(ZxResources.asynBundleLoaders);
        _set.StepUntil(() => order.Count == 2);
        Assert.Equal(new[] { "first scenes/moon.abf", "second scenes/moon.abf" }, order);

        // Once open, a request calls back at once and starts nothing.
        string? late = null;
        // Returns null because there is nothing left to wait for: the callback has run before the
        // call returns. A caller must check the result before using it as a loader.
        Assert.Null(ZxResources.LoadAssetBundleAsyn("scenes/moon.abf", b => late = b!.Name));
        Assert.Equal("scenes/moon.abf", late);

        // Scene loads waiting on one bundle complete from the last started to the first.
        var scenes = new List<string>();
        ZxResources.LoadSceneAssetBundleAsyn("Mars", () => scenes.Add("first"));
        ZxResources.LoadSceneAssetBundleAsyn("Mars", () => scenes.Add("second"));
        _set.StepUntil(() => scenes.Count == 2);
        Assert.Equal(new[] { "second", "first" }, scenes);
    }

    [Fact]
    public void An_asynchronous_load_of_a_bundle_that_is_nowhere_raises_asset_missing()
    {
        _set.Finish();
        // The error comes out of the call itself, before any frame step, and its message gives the
        // lower-case bundle path made from the scene name.
        var e = Assert.Throws<InvalidOperationException>(() => ZxResources.LoadSceneAssetBundleAsyn("Nowhere", null));
        Assert.Equal("asset missing path = scenes/nowhere.abf", e.Message);
    }

    [Fact]
    public void The_synchronous_scene_load_opens_the_scene_bundle_and_its_dependencies()
    {
        _set.Bundle("scenes/galaxy.abf", new[] { "stars.abf" }, Text("galaxy", "g"))
            .Bundle("stars.abf", Array.Empty<string>(), Texture("star"))
            .Finish();
        var bundle = ZxResources.LoadSceneAssetBundle("Galaxy")!;
        Assert.Equal("scenes/galaxy.abf", bundle.Name);
        Assert.NotNull(ZxResources.loadedAssetBundle["stars.abf"]);
        Assert.Equal(1, ZxResources.abRefCount["stars.abf"]);
        // An absent scene gives null here, whereas the asynchronous call throws.
        Assert.Null(ZxResources.LoadSceneAssetBundle("Absent"));
    }

    [Fact]
    public void A_new_host_starts_before_the_asset_check_with_nothing_open_counted_cached_or_pending_and_reads_its_own_index()
    {
        _set.Bundle("ui/pfb_solo.abf", Array.Empty<string>(), Template("pfb_Solo"))
            .Bundle("tex/icon.abf", Array.Empty<string>(), Texture("icon"))
            .Finish();
        // The two loads fill different tables: the lone template goes into the cache and its
        // bundle is closed, while the texture keeps its bundle open.
        ZxResources.Load<GameObject>("pfb_Solo");
        ZxResources.Load<Texture2D>("icon");
        // A step that returns false is not finished, so it stays pending and gives the count of 1
        // below.
        ZxResources.AddAsyncStep(() => false);
        ZxResources.USING_ENCRYPT = true;
        Assert.True(ZxResources.HasStarted());
        Assert.NotEmpty(ZxResources.CachedAssets);
        Assert.NotEmpty(ZxResources.loadedAssetBundle);
        Assert.NotEmpty(ZxResources.abRefCount);
        Assert.NotEmpty(ZxResources.directLoadAB);
        Assert.Equal(1, ZxResources.PendingAsyncLoads);

        // The first set is not yet disposed at this point, so the clearing has to come from the
        // start of the new one.
        using var next = new BundleSet();
        Assert.False(ZxResources.HasStarted());
        Assert.False(ZxResources.USING_ENCRYPT);
        Assert.Empty(ZxResources.CachedAssets);
        Assert.Empty(ZxResources.loadedAssetBundle);
        Assert.Empty(ZxResources.abRefCount);
        Assert.Empty(ZxResources.directLoadAB);
        Assert.Empty(ZxResources.asynBundleLoaders);
        Assert.Empty(ZxResources.multiBundleLoaders);
        Assert.Equal(0, ZxResources.PendingAsyncLoads);
        // Before this host's asset check a load uses the built-in resources and looks for no bundle.
        Engine.Resources.Register("pfb_Solo", () => GameObject.CreateTemplate("builtin solo"));
        Assert.Equal("builtin solo", ZxResources.Load<GameObject>("pfb_Solo")!.Name);
        Assert.Empty(ZxResources.loadedAssetBundle);

        // This host's manifest and lookup place the template elsewhere, with a dependency.
        next.Bundle("moved/solo.abf", new[] { "moved/shared.abf" }, Template("pfb_Solo"))
            .Bundle("moved/shared.abf", Array.Empty<string>(), Texture("shared_tex"))
            .Finish();
        // The asset name is the same but its place has changed. An index left from the first set
        // would lead to ui/pfb_solo.abf; the counts show that moved/solo.abf and its dependency
        // were used.
        Assert.NotEqual("builtin solo", ZxResources.Load<GameObject>("pfb_Solo")!.Name);
        Assert.Equal(new Dictionary<string, int> { ["moved/solo.abf"] = 1, ["moved/shared.abf"] = 1 }, Counts());
    }
}
