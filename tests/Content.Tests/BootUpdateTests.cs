/*
 * Drives complete shell starts in an UpdateWorld and judges them by what they leave behind: dialog
 * texts, log lines, PlayerPrefs and the files in the data directory. A test prepares an install or
 * publishes an update, calls Boot, then steps frames until a dialog or the module's log line
 * appears. Restart followed by Boot is a second start on the same data, which shows whether the
 * state left by the first one is usable. The waits mostly carry the joined log as their failure
 * message, so a wait that runs out shows how far the start came.
 */
using ContentBuilder;
using DevServer.Update;
using Shell.App;
using Shell.Resources;
using Shell.Update;
using Shell.Base;

namespace Content.Tests;

/// <summary>The whole boot against the development servers on loopback, one install state or update outcome per test.</summary>
public sealed class BootUpdateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a case has its own world
    /// here; it stays null if building the world threw, hence the null check in Dispose.
    /// </summary>
    private UpdateWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The callback has finished by the time this returns: tests rely on it, filling a local such
    /// as published inside it and using the path on the next line.
    /// </summary>
    private UpdateWorld World(Action<UpdateWorld>? beforeHost = null, UpdateMode mode = UpdateMode.Auto) => _world = new UpdateWorld(beforeHost, mode);

    /// <summary>
    /// Matches a fragment that both the packaged and the downloaded ending share, so it says only
    /// that the module started; a test that cares which copy runs also checks for the ending in
    /// brackets.
    /// </summary>
    private static bool ModuleRunning(UpdateWorld w) => w.Logged("The game module is running");

    [Fact]
    public void A_first_install_with_nothing_to_update_stores_the_package_version_and_starts_the_packaged_module()
    {
        var w = World(mode: UpdateMode.Nothing);
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged("The game module is running (packaged)."));
        Assert.True(w.Logged("HotFix: Game.Awake"));
        // KeyVersion moves on with hot updates while KeyOriginVersion stays with the installed
        // package; with nothing downloaded, both must hold the package's own version.
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyOriginVersion));
        // The flag is kept as the text "false", so it is compared as a string.
        Assert.Equal("false", PlayerPrefs.GetString(_AssetsManager.KeyNeedUncompressAssets));
    }

    [Fact]
    public void A_cover_install_drops_the_downloaded_bundles_list_and_database_and_resets_the_versions()
    {
        // Leaves behind what an older install would have: a bundle, the list that names it (its
        // last field, 11, is the length of "old package") and a database.
        var w = World(world =>
        {
            Directory.CreateDirectory(Path.Combine(world.Data, "AssetBundle"));
            File.WriteAllText(Path.Combine(world.Data, "AssetBundle", "stale.abf"), "old package");
            File.WriteAllText(Path.Combine(world.Data, "_files.txt"), "AssetBundle/stale.abf|00|11\n");
            File.WriteAllText(Path.Combine(world.Data, "w38.db"), "old db");
        }, UpdateMode.Nothing);
        PlayerPrefs.SetString(VersionManager.KeyOriginVersion, "1.10.0.0");
        PlayerPrefs.SetString(VersionManager.KeyVersion, "1.10.0.7");
        PlayerPrefs.SetString(_AssetsManager.KeyNeedUncompressAssets, "false");
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        // The directory itself must be gone, not just the stale bundle; in this mode no download
        // follows that could create it again.
        Assert.False(Directory.Exists(Path.Combine(w.Data, "AssetBundle")));
        Assert.False(File.Exists(Path.Combine(w.Data, "_files.txt")));
        Assert.False(File.Exists(Path.Combine(w.Data, "w38.db")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyOriginVersion));
    }

    [Fact]
    public void A_published_hot_update_lands_its_files_list_and_version_and_the_next_start_runs_the_downloaded_module()
    {
        string published = "";
        // Publish returns the directory it wrote. The test keeps it as the reference for what has
        // to arrive on the client.
        var w = World(world => published = world.Publish("1.11.0.5", build => UpdateWorld.AddFile(build, "AssetBundle/extra/blob.bin", 300_000)));
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        Assert.Equal("1.11.0.5", PlayerPrefs.GetString(VersionManager.KeyVersion));
        string list = File.ReadAllText(Path.Combine(published, "_files.txt"));
        // The list names files of the whole version, including those the client did not need to
        // download. Each digest is therefore checked on the copy that would be used, in the data
        // directory or in the package.
        foreach (var e in HotfixMetaInfo.ToList(list))
        {
            // What the loader reads: the downloaded file, else the packaged one.
            string file = Path.Combine(w.Data, e.Path);
            var bytes = File.ReadAllBytes(File.Exists(file) ? file : Path.Combine(w.Streaming, e.Path));
            Assert.Equal(e.Md5, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        }
        // A remaining .part file would be a download that never got its final name. The installed
        // list must equal the published one character for character.
        Assert.Empty(Directory.GetFiles(w.Data, "*.part", SearchOption.AllDirectories));
        Assert.Equal(list, w.ReadData("_files.txt"));

        // The first entry object of the process had no bundle open yet: it goes on into the module.
        UpdateWorld.PressOk();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(ZxResources.IsDownloaded("HotFix"));
        Assert.True(w.Logged("The game module is running (downloaded)."));

        // On the second start the stored version already equals the published one, so the check
        // has to answer NONE and the module must still come from the data directory.
        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged("Update check: NONE"));
        Assert.True(w.Logged("The game module is running (downloaded)."));
    }

    [Fact]
    public void A_hot_update_that_changes_only_the_sample_map_reaches_the_running_module()
    {
        string published = "";
        var w = World(world =>
        {
            // Only one literal in the companion map changes, and both spellings have 11
            // characters, so its length stays the same.
            var changed = ModuleBuilds.CopyWithSampleMap(Path.Combine(world.Dir, "map-build"), map => ModuleBuilds.ReplaceLiteral(map, "ground quad", "GROUND QUAD"));
            published = world.Publish("1.11.0.9", modulePath: changed);
        });
        // Both bundles are read from disk before the boot to prove the set-up: the result below
        // means something only if the module is identical and the map is not.
        string packagedBundle = Path.Combine(w.Streaming, "AssetBundle", ContentCollector.ModuleBundle);
        string publishedBundle = Path.Combine(published, "AssetBundle", ContentCollector.ModuleBundle);
        // The module itself is the same build: only its companion differs.
        Assert.Equal(AssetBundle.ReadAssetsFromFile(packagedBundle, 0, "HotFix")[0], AssetBundle.ReadAssetsFromFile(publishedBundle, 0, "HotFix")[0]);
        Assert.NotEqual(AssetBundle.ReadAssetsFromFile(packagedBundle, 0, "SampleMap.dll")[0], AssetBundle.ReadAssetsFromFile(publishedBundle, 0, "SampleMap.dll")[0]);

        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        // Equal bytes show that the published bundle was installed; the name read from the running
        // loader further down shows that its map is also the one in use, since the packaged map
        // lacks the upper-case literal.
        Assert.Equal(File.ReadAllBytes(publishedBundle), File.ReadAllBytes(Path.Combine(w.Data, "AssetBundle", ContentCollector.ModuleBundle)));
        UpdateWorld.PressOk();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged("The game module is running (downloaded)."));
        Assert.Equal("GROUND QUAD", DownloadedModuleTests.GroundQuadName((HybridCodeLoader)CodeLoader.Current!));

        // And so does the next start.
        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.Equal("GROUND QUAD", DownloadedModuleTests.GroundQuadName((HybridCodeLoader)CodeLoader.Current!));
    }

    /// <summary>
    /// The cases damage the end, the area near the start and the first 16 bytes of the bundle. None
    /// changes the file's length, so a look at the size alone cannot find them.
    /// </summary>
    public static TheoryData<string> Damages => new() { "a flipped byte in an asset", "a flipped byte in the table of contents", "a zeroed head" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_downloaded_module_that_fails_its_check_at_load_runs_packaged_and_is_fetched_again_at_the_next_start(string damage)
    {
        var w = World(world => world.Publish("1.11.0.6"));
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        string module = Path.Combine(w.Data, "AssetBundle", ContentCollector.ModuleBundle);
        var bytes = File.ReadAllBytes(module);
        // The last damage falls to the default branch, so a new entry in Damages without a case of
        // its own would silently be tested as a zeroed head.
        switch (damage)
        {
            // XOR with a non-zero value changes the byte whatever it held: 0x00 becomes 0x5A, and
            // 0x5A becomes 0x00.
            case "a flipped byte in an asset": bytes[^200] ^= 0x5A; break;
            case "a flipped byte in the table of contents": bytes[40] ^= 0x5A; break;
            default: Array.Clear(bytes, 0, 16); break;
        }

        w.Restart();
        // Written between the two starts, so the first start ends with a good file and the second
        // is the one that meets the damage.
        File.WriteAllBytes(module, bytes);
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        // The damage comes to light only when the module is loaded, too late for this start's
        // update check, so this start goes on with the packaged copy.
        Assert.True(w.Logged("The downloaded bundle code/hotfix.abf is damaged"), string.Join("\n", w.Log));
        Assert.True(w.Logged("The game module is running (packaged)."), string.Join("\n", w.Log));
        Assert.False(File.Exists(module));
        Assert.DoesNotContain(HotfixMetaInfo.ToList(w.ReadData("_files.txt")), e => e.Path == "AssetBundle/" + ContentCollector.ModuleBundle);
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));

        // The next start fetches that one file again and runs it.
        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        Assert.True(File.Exists(module));
        Assert.Equal("1.11.0.6", PlayerPrefs.GetString(VersionManager.KeyVersion));
        // A third start is needed to see the repaired copy at work, because the second one is
        // followed only as far as the end of its download.
        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged("The game module is running (downloaded)."), string.Join("\n", w.Log));
    }

    [Theory]
    [InlineData("AssetBundle")]
    public void A_damaged_downloaded_manifest_gives_way_to_the_packaged_one_and_is_fetched_again(string bundle)
    {
        var w = World(world => world.Publish("1.11.0.8"));
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        // The manifest bundle has the same name as its directory, so this is
        // AssetBundle/AssetBundle.
        string file = Path.Combine(w.Data, "AssetBundle", bundle);
        // Guards the set-up: had the update not brought this file, there would be no downloaded
        // copy to damage.
        Assert.True(File.Exists(file), "the update downloaded " + bundle);
        var bytes = File.ReadAllBytes(file);
        bytes[^10] ^= 0x5A;
        w.Restart();
        File.WriteAllBytes(file, bytes);
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged($"The downloaded bundle {bundle} is damaged"), string.Join("\n", w.Log));
        // The manifest is forgotten the same way as a damaged module: its entry leaves the list
        // and the version goes back, which makes the next start offer the update again.
        Assert.DoesNotContain(HotfixMetaInfo.ToList(w.ReadData("_files.txt")), e => e.Path == "AssetBundle/" + bundle);
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));

        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        Assert.True(File.Exists(file));
    }

    /// <summary>
    /// Each case pairs a kind of damage with a fragment of the reason that the log must give. Both
    /// can be seen without reading the content, from the file's absence or its length, so they are
    /// found early enough for the same start to repair them.
    /// </summary>
    [Theory]
    [InlineData("deleted", "the file is missing")]
    [InlineData("cut off", "bytes instead of")]
    public void A_downloaded_module_that_is_gone_or_cut_off_is_fetched_again_by_the_same_starts_update_check(string damage, string logged)
    {
        var w = World(world => world.Publish("1.11.0.7"));
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        string module = Path.Combine(w.Data, "AssetBundle", ContentCollector.ModuleBundle);
        w.Restart();
        // The cut keeps the first 1000 bytes; the range would throw if the module were shorter
        // than that.
        if (damage == "deleted") File.Delete(module);
        else File.WriteAllBytes(module, File.ReadAllBytes(module)[..1000]);
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "Update complete"), string.Join("\n", w.Log));
        // The opening bracket belongs to the fragment: the reason follows it, and is looked for
        // separately because it differs by case.
        Assert.True(w.Logged("The downloaded bundle code/hotfix.abf is damaged (") && w.Logged(logged), string.Join("\n", w.Log));
        Assert.True(File.Exists(module));
        Assert.Equal("1.11.0.7", PlayerPrefs.GetString(VersionManager.KeyVersion));
    }

    [Fact]
    public void A_package_update_is_handed_to_the_platform_and_its_answer_starts_the_game()
    {
        var w = World(mode: UpdateMode.Package);
        w.Boot();
        // OkText is null until a dialog is up, and comparing with true counts that as not yet.
        Assert.True(w.StepUntil(() => UpdateWorld.OkText()?.Contains("/packages/latest") == true), string.Join("\n", w.Log));
        // The module must wait for the answer: it may start only after OK has handed the package
        // address to the platform.
        Assert.False(ModuleRunning(w));
        UpdateWorld.PressOk();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.True(w.Logged("Update check: PACKAGE_UPDATE"));
    }

    /// <summary>
    /// The second value is a fragment of the failure dialog. The digest case reports status 200
    /// because the transfer itself succeeded and only the content was refused.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing file", "http status code = 404" },
        { "wrong digest", "http status code = 200, error = AssetBundle/extra/blob.bin: the MD5 digest" },
        { "timeout", "request timeout" },
        { "declined on mobile data", "user cancel" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_update_offers_to_start_without_it_and_keeps_the_list_and_version(string failure, string expected)
    {
        int size = failure == "declined on mobile data" ? 2_400_000 : 200_000;
        string published = "";
        var w = World(world => published = world.Publish("1.11.0.6", build => UpdateWorld.AddFile(build, "AssetBundle/extra/blob.bin", size)));
        string blob = Path.Combine(published, "AssetBundle", "extra", "blob.bin");
        switch (failure)
        {
            // The blob is removed after publishing, so the signed list still names it and the
            // request ends in a 404.
            case "missing file": File.Delete(blob); break;
            // Zeros of the same length: the size agrees with the list and only the digest can tell
            // the difference.
            case "wrong digest": File.WriteAllBytes(blob, new byte[size]); break;
            // At 20,000 bytes a second the 200,000-byte blob needs about ten seconds, far beyond
            // the one-second timeout.
            case "timeout":
                w.Server.FileThrottle.BytesPerSecond = 20_000;
                Engine.Networking.WebRequest.DefaultTimeoutSeconds = 1;
                break;
            case "declined on mobile data": Reachability.Override(NetworkReachability.ReachableViaCarrierDataNetwork); break;
        }
        w.Boot();
        // Only this case is asked before the download starts. Refusing leads to the same failure
        // dialog as a broken download, with "user cancel" as the reason.
        if (failure == "declined on mobile data")
        {
            Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("New version found: 1.11.0.6") == true), string.Join("\n", w.Log));
            // Pins the layout but not the numbers, which depend on the build's content.
            Assert.Matches(@"Files to update: \d+\nDownload size: \S+B$", UpdateWorld.YesNoText());
            UpdateWorld.PressNo();
        }
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.Contains(expected) == true), string.Join("\n", w.Log) + "\n" + UpdateWorld.YesNoText());
        Assert.StartsWith("Sorry, the game update failed.", UpdateWorld.YesNoText());
        // The next start goes by the list and the version, so neither may speak of an update whose
        // files did not all arrive.
        Assert.False(File.Exists(Path.Combine(w.Data, "_files.txt")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));
        Assert.False(File.Exists(Path.Combine(w.Data, "AssetBundle", "extra", "blob.bin")));
        // Nothing of the failed update replaced an installed file.
        Assert.Empty(Directory.Exists(Path.Combine(w.Data, "AssetBundle"))
            ? Directory.GetFiles(Path.Combine(w.Data, "AssetBundle"), "*.abf", SearchOption.AllDirectories) : Array.Empty<string>());

        // "Not now" starts the game without the update.
        UpdateWorld.PressYes();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
    }

    /// <summary>
    /// The second value is looked for in the log, not in the dialog, whose text is the same for all
    /// three problems.
    /// </summary>
    public static TheoryData<string, string> RefusedLists => new()
    {
        { "path leaving the data directory", "the path '../outside.bin' contains '..'" },
        { "tampered list", "its signature does not match" },
        { "unsigned list", "carries no signature" },
    };

    [Theory]
    [MemberData(nameof(RefusedLists))]
    public void A_refused_list_downloads_nothing_and_shows_the_update_failure(string problem, string logged)
    {
        string published = "";
        var w = World(world => published = world.Publish("1.11.0.7"));
        string listFile = Path.Combine(published, "_files.txt");
        string list = File.ReadAllText(listFile);
        // A well-formed entry of path, 32-digit digest and length, so that the path is the only
        // thing wrong with it.
        string evil = "../outside.bin|" + new string('0', 32) + "|4\n";
        switch (problem)
        {
            case "path leaving the data directory":
                // The changed list is signed again with the publishing key, so it passes the
                // signature check and has to be refused for its path.
                File.WriteAllText(listFile, list + evil);
                File.WriteAllText(Path.Combine(published, "_files.txt.sig"), UpdatePublisher.Sign(list + evil, DevServer.Update.PublishingKeys.Get(UpdatePublisher.SigningKeySetting) ?? throw new InvalidOperationException("no signing key")));
                break;
            // Here the path is made harmless and the old signature is kept, which leaves the
            // signature as the only ground for refusal.
            case "tampered list": File.WriteAllText(listFile, list + evil.Replace("../", "")); break;
            case "unsigned list": File.Delete(Path.Combine(published, "_files.txt.sig")); break;
        }
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "The update failed. Please check your network settings."), string.Join("\n", w.Log));
        Assert.True(w.Logged(logged), string.Join("\n", w.Log));
        Assert.False(Directory.Exists(Path.Combine(w.Data, "AssetBundle")));
        // The place outside the data directory that the '..' entry aims at.
        Assert.False(File.Exists(Path.Combine(w.Dir, "outside.bin")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));
        // Unlike a failed download, a refused list gives no way on into the game: OK quits.
        UpdateWorld.PressOk();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// The logged text shows how far each answer came. Type 3 has a name in the enum and prints as
    /// Both, while 7 has none and prints as its number; type 1 is accepted but its empty data is
    /// not; a text in place of the number already fails the parsing.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": 3 }", "Undefined update type: Both")]
    [InlineData("{ \"type\": 7 }", "Undefined update type: 7")]
    [InlineData("{ \"type\": 1, \"newver\": \"1.11.0.4\", \"data\": \"\" }", "The hotupdate fileListInfo is null: ")]
    [InlineData("{ \"type\": \"hot\" }", "The update answer is not a valid record")]
    public void An_answer_the_shell_cannot_act_on_shows_the_network_failure_and_quits(string answer, string logged)
    {
        // Built without the World helper, which takes no answer text, but still stored in _world
        // so that Dispose finds it.
        var w = _world = new UpdateWorld(mode: UpdateMode.DataFile, updateAnswer: answer);
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.OkText() == "The update failed. Please check your network settings."), string.Join("\n", w.Log));
        Assert.True(w.Logged(logged), string.Join("\n", w.Log));
        Assert.False(ModuleRunning(w));
        UpdateWorld.PressOk();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_query_failing_offers_a_retry_that_asks_again()
    {
        var w = World(mode: UpdateMode.Nothing);
        // Nothing is expected to listen on port 1, so the query fails at once. Setting the real
        // address before pressing Yes lets the retry succeed, which works only if the address is
        // read anew for each query.
        ShellSettings.Set("DirectoryUrl", "http://127.0.0.1:1");
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText() == "The version check failed: the server did not answer. Please try again later."), string.Join("\n", w.Log));
        ShellSettings.Set("DirectoryUrl", w.Server.HttpBase);
        UpdateWorld.PressYes();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
    }

    [Fact]
    public void The_repair_path_stops_the_module_and_makes_the_next_start_a_clean_one()
    {
        var w = World(mode: UpdateMode.Nothing);
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        // Nothing was downloaded in this mode, so the test plants a file whose disappearance will
        // prove the clean start.
        Directory.CreateDirectory(Path.Combine(w.Data, "AssetBundle"));
        File.WriteAllText(Path.Combine(w.Data, "AssetBundle", "broken.abf"), "x");
        Shell.App.__Game__.Instance!.TryFixMissingResource();
        // The result is not asserted: if no dialog comes within the limit, the comparison below
        // fails on null.
        w.StepUntil(() => UpdateWorld.OkText() is not null, 2);
        Assert.Equal("The game's files are damaged. Restart the game to repair them automatically!", UpdateWorld.OkText());
        // The zero version matches no package, so the next start takes the cover-install path and
        // drops the downloaded data.
        Assert.Equal(VersionManager.ZeroVersion, PlayerPrefs.GetString(VersionManager.KeyOriginVersion));

        w.Restart();
        w.Boot();
        Assert.True(w.StepUntil(() => ModuleRunning(w)), string.Join("\n", w.Log));
        Assert.False(File.Exists(Path.Combine(w.Data, "AssetBundle", "broken.abf")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyOriginVersion));
    }
}
