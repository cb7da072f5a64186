/*
 * Checks where game files are looked for and how the packaged database reaches the writable
 * directory. FindOrCopyDB returns the writable path, copying from the read-only root when no copy
 * is there yet; the tests cover a plain directory, an existing copy, a missing source and a root
 * inside a zip package. The two roots come from a headless host, made afresh for each test.
 */
using Shell.App;

namespace Shell.Tests.App;

public sealed class FileStrategyTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Paths_are_built_on_the_two_roots_with_forward_slashes()
    {
        Assert.Equal(Application.PersistentDataPath, FileStrategy.WritableDir);
        Assert.Equal(Application.StreamingAssetsPath, FileStrategy.ReadOnlyDir);
        Assert.Equal(FileStrategy.ReadOnlyDir + "/AssetBundle.zip", FileStrategy.StreamAssetBundleZipPath);
        Assert.Equal(FileStrategy.WritableDir + "/AssetBundle.zip", FileStrategy.PersistentAssetBundleZipPath);
        Assert.Equal(FileStrategy.ReadOnlyDir + "/AssetBundle", FileStrategy.ReadOnlyAssetBundleDir);
        Assert.Equal(FileStrategy.WritableDir + "/AssetBundle", FileStrategy.WritableAssetBundleDir);
        Assert.Equal("HotFix", FileStrategy.HotFixDll);
        Assert.DoesNotContain('\\', FileStrategy.WritableAssetBundleDir);
        Assert.Equal(7, FileStrategy.AotDllList.Count);
        Assert.Equal("FrameConfig", FileStrategy.AotDllList[1]);
        Assert.Equal("ScriptsMain", FileStrategy.AotDllList[2]);
    }

    [Fact]
    public void The_packaged_database_is_copied_once_and_an_existing_copy_is_kept()
    {
        Directory.CreateDirectory(FileStrategy.ReadOnlyDir);
        File.WriteAllText(FileStrategy.ReadOnlyDir + "/w38.db", "packaged");
        var logs = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => logs.Add(m);

        var path = FileStrategy.FindOrCopyDB("w38.db");
        Assert.Equal(FileStrategy.WritableDir + "/w38.db", path);
        Assert.Equal("packaged", File.ReadAllText(path));
        Assert.Contains("Database not in Persistent path", logs);

        // Both files are changed so that a second copy would give itself away: it would put the
        // newer package over the game's own data.
        File.WriteAllText(path, "used by the game");
        File.WriteAllText(FileStrategy.ReadOnlyDir + "/w38.db", "newer package");
        logs.Clear();
        Assert.Equal(path, FileStrategy.FindOrCopyDB("w38.db"));
        Assert.Equal("used by the game", File.ReadAllText(path));
        // The list was cleared after the first call, so an empty one shows that finding an
        // existing copy logs nothing.
        Assert.Empty(logs);
    }

    [Fact]
    public void A_missing_packaged_database_fails_and_leaves_no_file_behind()
    {
        Assert.ThrowsAny<IOException>(() => FileStrategy.FindOrCopyDB("missing.db"));
        Assert.False(File.Exists(FileStrategy.WritableDir + "/missing.db"));
        // A leftover under the final name would pass for a finished copy on the next call, so
        // neither it nor a .part file may remain.
        Assert.False(File.Exists(FileStrategy.WritableDir + "/missing.db.part"));
    }

    [Fact]
    public void Inside_an_application_package_the_database_is_read_through_the_web_loader()
    {
        var dir = Directory.CreateTempSubdirectory("apk-").FullName;
        var apk = Path.Combine(dir, "game.apk");
        // The using block finishes the archive before the host starts; a zip gets its central
        // directory only on closing and cannot be read properly earlier.
        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipOutputStream(File.Create(apk)))
        {
            zip.PutNextEntry(new ICSharpCode.SharpZipLib.Zip.ZipEntry("assets/w38.db"));
            var bytes = System.Text.Encoding.UTF8.GetBytes("from the package");
            zip.Write(bytes, 0, bytes.Length);
            zip.CloseEntry();
        }
        // This host takes over from the one in _host: the check below sees its jar address as the
        // read-only root. It is disposed when the method ends, before Dispose runs.
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(dir, "data"),
            StreamingAssetsDir = "jar:file://" + apk + "!/assets",
            EchoLogToConsole = false,
        });
        Assert.Contains("://", FileStrategy.ReadOnlyDir);
        var path = FileStrategy.FindOrCopyDB("w38.db");
        Assert.Equal("from the package", File.ReadAllText(path));
        Assert.ThrowsAny<IOException>(() => FileStrategy.FindOrCopyDB("absent.db"));
        Assert.False(File.Exists(FileStrategy.WritableDir + "/absent.db"));
    }

    [Fact]
    public void The_database_password_is_a_setting()
    {
        // Setting the value and reading it again shows that the property looks it up on access.
        Assert.Equal(9, FrameConfig.DataBasePassword.Length);
        ShellSettings.Set("DataBasePassword", "abcdefghi");
        Assert.Equal("abcdefghi", FrameConfig.DataBasePassword);
    }
}
