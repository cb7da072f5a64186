/*
 * Publishes versions on a local development server, lets a client update from it and checks what
 * is on the client's disk after a disturbed transfer. Each test prepares the published files
 * inside the UpdateWorld callback, then boots the client and steps it until a certain dialog text
 * appears. Finished updates go through AssertInstalled, which compares every listed file, the
 * stored version and the leftovers; stopped updates are checked for having put nothing in place.
 * The world, the optional second server and the optional mount are kept in fields so that Dispose
 * can release them even after a failed assertion.
 */
using System.Security.Cryptography;
using DevServer;
using DevServer.Update;
using Shell.App;
using Shell.Update;
using Shell.Base;

namespace Content.Tests;

/// <summary>
/// Hot updates through patches, a damaged patch, a file host that dies half way, a full disk and
/// a module signed by another key; each ends with the installed bytes of a fresh full install, or
/// with nothing of the update in place.
/// </summary>
public sealed class HotUpdateTransferTests : IDisposable
{
    private const string Pack = "AssetBundle/extra/pack.abf";
    /// <summary>
    /// Equals 150 assets of 20,000 bytes, so valid asset numbers for WritePack run from 0 to 149.
    /// </summary>
    private const int PackBytes = 3_000_000;
    private UpdateWorld? _world;
    private DevServerHost? _second;
    /// <summary>
    /// Set only after a successful mount, so Dispose never tries to unmount an ordinary folder.
    /// </summary>
    private string? _mounted;

    public void Dispose()
    {
        // Unmounting comes last, because umount refuses a file system on which files are still
        // open.
        _second?.Dispose();
        _world?.Dispose();
        if (_mounted is not null) Run("umount", _mounted);
    }

    /// <summary>A bundle of 150 assets of 20 KB; <paramref name="changed"/> replaces one of them.</summary>
    private static void WritePack(string build, int? changed)
    {
        // The fixed seeds make both versions agree in every byte outside the changed asset. For
        // asset 17 the replaced range is bytes 340,000 to 359,999.
        var bytes = new byte[PackBytes];
        new Random(5).NextBytes(bytes);
        if (changed is int asset) new Random(99).NextBytes(bytes.AsSpan(asset * 20_000, 20_000));
        UpdateWorld.AddFile(build, Pack, 0);
        File.WriteAllBytes(Path.Combine(build, Pack), bytes);
        // Drops the line the list has for the pack and appends one with the real digest and size,
        // so the path is listed once and matches the bytes just written.
        var lines = File.ReadAllLines(Path.Combine(build, "_files.txt")).Where(l => !l.StartsWith(Pack + "|", StringComparison.Ordinal));
        File.WriteAllLines(Path.Combine(build, "_files.txt"), lines.Append($"{Pack}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|{bytes.Length}"));
    }

    /// <summary>Publishes 1.11.0.20 (the pack) and 1.11.0.21 (one asset of it changed, with its patch); 1.11.0.20 is offered first.</summary>
    private UpdateWorld TwoVersions(Action<UpdateWorld>? more = null) => _world = new UpdateWorld(world =>
    {
        // The older version has to be published first: it is the base that the patch of the next
        // one starts from.
        world.Publish("1.11.0.20", build => WritePack(build, null));
        world.Publish("1.11.0.21", build => WritePack(build, 17));
        new PublishedVersions(world.Files).SetLatest("1.11.0.20");
        // Runs after both versions are published, so a test can damage the finished patch here.
        more?.Invoke(world);
    });

    /// <summary>
    /// Lower-case hex, because the result is compared as text with the digests in the lists.
    /// </summary>
    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    /// <summary>Every file of the version's list, as the loader reads it, has the list's digest; no partial file is left.</summary>
    private static void AssertInstalled(UpdateWorld w, string version)
    {
        string list = File.ReadAllText(Path.Combine(w.Files, version, "_files.txt"));
        foreach (var e in HotfixMetaInfo.ToList(list))
        {
            string file = Path.Combine(w.Data, e.Path);
            // A file in the writable folder takes precedence; one that is not there must already
            // be right in the packaged folder. If it is in neither, reading it throws and the test
            // fails.
            Assert.Equal(e.Md5, Md5(File.Exists(file) ? file : Path.Combine(w.Streaming, e.Path)));
        }
        Assert.Equal(list, w.ReadData("_files.txt"));
        Assert.Equal(version, PlayerPrefs.GetString(VersionManager.KeyVersion));
        // The pattern also catches partial files with a further suffix after ".part".
        Assert.Empty(Directory.GetFiles(w.Data, "*.part*", SearchOption.AllDirectories));
    }

    private static bool Completed() => UpdateWorld.OkText() == "Update complete";

    private void UpdateTo21(UpdateWorld w, Action? beforeSecondStart = null)
    {
        w.Boot();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.20");
        new PublishedVersions(w.Files).SetLatest("1.11.0.21");
        w.Restart();
        beforeSecondStart?.Invoke();
        w.Boot();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.21");
    }

    [Fact]
    public void A_one_asset_change_in_a_large_bundle_is_published_as_a_small_patch_and_installs_through_it()
    {
        var w = TwoVersions();
        var patches = File.ReadAllText(Path.Combine(w.Files, "1.11.0.21", "_patches.txt"));
        // Single also asserts that the other files of the version have no patch.
        var patch = Assert.Single(Shell.Update.Deltas.PatchList.Parse(patches));
        Assert.Equal(Pack, patch.Path);
        // The changed asset has 20,000 random bytes, which hardly compress; the limit of 300,000
        // is well above that and far below the whole file.
        Assert.True(patch.Size <= PackBytes / 10, $"patch of {patch.Size} bytes for a bundle of {PackBytes}");
        Assert.True(File.Exists(Path.Combine(w.Files, "1.11.0.21", "_patches.txt.sig")));

        // On mobile data the consent threshold counts the patch, not the 3 MB file: no question is asked.
        UpdateTo21(w, () => Reachability.Override(NetworkReachability.ReachableViaCarrierDataNetwork));
        Assert.True(w.Logged("Hot update: 1 of 1 files come as patches"), string.Join("\n", w.Log));
        // The update would also finish through the whole-file fallback, so its message must be
        // absent to show that the patch was used.
        Assert.False(w.Logged("the patch could not be used"));
    }

    [Fact]
    public void A_damaged_patch_falls_back_to_the_whole_file_in_the_same_update()
    {
        var w = TwoVersions(world =>
        {
            // Single makes the test fail if there is more than one patch, as damaging just one
            // would then prove little.
            string file = Directory.GetFiles(Path.Combine(world.Files, "1.11.0.21", "_patches"), "*.zst", SearchOption.AllDirectories).Single();
            var bytes = File.ReadAllBytes(file);
            // Inverts some bits in 64 bytes from the middle on. The length stays the same, so a
            // comparison of sizes alone would not notice the damage.
            for (int i = bytes.Length / 2; i < bytes.Length / 2 + 64; i++) bytes[i] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        });
        UpdateTo21(w);
        Assert.True(w.Logged("AssetBundle/extra/pack.abf: the patch could not be used"), string.Join("\n", w.Log));
    }

    [Fact]
    public void A_file_host_that_dies_mid_update_is_left_for_the_next_one_without_starting_over()
    {
        // Each file gets its own seed and so its own content and digest.
        _world = new UpdateWorld(world => world.Publish("1.11.0.22", build =>
        {
            for (int i = 0; i < 8; i++) UpdateWorld.AddFile(build, $"AssetBundle/extra/f{i}.abf", 300_000, seed: i + 1);
        }));
        var w = _world;
        _second = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = w.Files });
        w.Server.Updates.ExtraFileHosts.Add(_second.HttpBase + DevServerHost.FilesPath);
        // The first host stops serving after three answers, in the middle of the download. The
        // second one serves the same folder, so it can deliver whatever is missing.
        w.Server.FileThrottle.FailAfterAnswers = 3;
        w.Boot();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.22");
        Assert.True(w.Logged($"The file host {w.Server.HttpBase}{DevServerHost.FilesPath}/1.11.0.22 failed"), string.Join("\n", w.Log));
        // The files the first host delivered were not fetched again: the second one served just the rest.
        var packaged = HotfixMetaInfo.ToDictionary(File.ReadAllText(Path.Combine(w.Streaming, "_files.txt")));
        // Counts the files that are new or differ from the packaged list, which are the ones to
        // download. If only the eight added files differ, the second host must answer 8 - 3 = 5
        // requests.
        int updated = HotfixMetaInfo.ToList(w.ReadData("_files.txt")).Count(e => !packaged.TryGetValue(e.Path, out var p) || p.Md5 != e.Md5);
        Assert.Equal(updated - 3, _second.FileThrottle.FileAnswers);
    }

    [Fact]
    public void A_file_the_first_host_lacks_comes_from_the_next_one()
    {
        // Filled in by the callback, which runs inside the UpdateWorld constructor, and read
        // afterwards to start the second server.
        string mirror = "";
        _world = new UpdateWorld(world =>
        {
            string published = world.Publish("1.11.0.25", build => UpdateWorld.AddFile(build, "AssetBundle/extra/only-on-mirror.abf", 50_000));
            mirror = Path.Combine(world.Dir, "mirror");
            foreach (var file in Directory.GetFiles(world.Files, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(mirror, Path.GetRelativePath(world.Files, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            // Deleted only after the mirror was copied. The published list still names the file,
            // so the client asks the first host for it and gets a 404.
            File.Delete(Path.Combine(published, "AssetBundle", "extra", "only-on-mirror.abf"));
        });
        var w = _world;
        _second = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = mirror });
        w.Server.Updates.ExtraFileHosts.Add(_second.HttpBase + DevServerHost.FilesPath);
        w.Boot();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.25");
        // A 404 is not the host's failure: the other files still came from the first host.
        Assert.Equal(1, _second.FileThrottle.FileAnswers);
        Assert.False(w.Logged("failed ("));
    }

    /// <summary>
    /// The module is signed with a key made just for this test, and the client must stop at a
    /// question instead of installing it.
    /// </summary>
    [Fact]
    public void A_module_signed_by_another_key_is_refused_before_it_replaces_the_installed_one()
    {
        using var other = RSA.Create(2048);
        _world = new UpdateWorld(world => world.Publish("1.11.0.23", moduleKeyPem: other.ExportPkcs8PrivateKeyPem()));
        var w = _world;
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.Contains("signature does not match") == true), string.Join("\n", w.Log));
        // The three checks together show an untouched installation: no bundle, no file list, and
        // the stored version still the built-in one.
        Assert.False(File.Exists(Path.Combine(w.Data, "AssetBundle", "code", "hotfix.abf")));
        Assert.False(File.Exists(Path.Combine(w.Data, "_files.txt")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));
    }

    /// <summary>
    /// Writing to /dev/full fails with "no space left on device" on Linux, which gives a full disk
    /// without root rights or a mount.
    /// </summary>
    [Fact]
    public void A_full_disk_at_the_install_moves_nothing_into_place_and_retry_finishes()
    {
        _world = new UpdateWorld(world =>
        {
            world.Publish("1.11.0.26", build => UpdateWorld.AddFile(build, "AssetBundle/extra/blob.abf", 40_000));
            // The new list's temporary file is the first thing the install writes: there the disk is full.
            File.CreateSymbolicLink(Path.Combine(world.Data, "_files.txt.tmp"), "/dev/full");
        });
        var w = _world;
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("There is not enough space on the device") == true), string.Join("\n", w.Log));
        Assert.True(w.Logged("Hot update stopped: not enough space. No space left on device"), string.Join("\n", w.Log));
        Assert.False(File.Exists(Path.Combine(w.Data, "_files.txt")));
        // The downloads are complete but still carry their ".part" names; no bundle may have its
        // final name before the list can be written.
        Assert.Empty(Directory.GetFiles(Path.Combine(w.Data, "AssetBundle"), "*.abf", SearchOption.AllDirectories));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(w.Data, "AssetBundle"), "*.part", SearchOption.AllDirectories));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));

        // The test does not remove the link itself, so the retry has to get past it on its own.
        UpdateWorld.PressYes();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.26");
    }

    /// <summary>
    /// True only when the program ran and returned 0. A program that cannot be started counts as a
    /// failure too, so a system without mount leads to a skipped test.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public void A_full_disk_stops_the_update_with_a_retry_that_finishes_it_once_there_is_space()
    {
        // Kept for later because the callback runs inside the constructor. The skip comes once the
        // world is assigned, so that Dispose can still clean it up.
        string? mountFailed = null;
        _world = new UpdateWorld(world =>
        {
            world.Publish("1.11.0.24", build => UpdateWorld.AddFile(build, "AssetBundle/extra/big.abf", 3_000_000));
            // The writable directory on a disk of 1 MB: the download cannot fit.
            if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", world.Data)) _mounted = world.Data;
            else mountFailed = "mounting a small tmpfs needs root";
        });
        Skip.If(mountFailed is not null, mountFailed);
        var w = _world;
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("There is not enough space on the device") == true), string.Join("\n", w.Log));
        // The download itself has failed here, so neither the list nor the file under its final
        // name may exist.
        Assert.False(File.Exists(Path.Combine(w.Data, "_files.txt")));
        Assert.False(File.Exists(Path.Combine(w.Data, "AssetBundle", "extra", "big.abf")));
        Assert.Equal(VersionManager.VERSION, PlayerPrefs.GetString(VersionManager.KeyVersion));

        // A remount enlarges the file system in place and keeps its contents, so the retry meets
        // the folder as the failed attempt left it, now with room for the 3 MB file.
        Assert.True(Run("mount", "-o", "remount,size=64m", w.Data));
        UpdateWorld.PressYes();
        Assert.True(w.StepUntil(Completed), string.Join("\n", w.Log));
        AssertInstalled(w, "1.11.0.24");
    }
}
