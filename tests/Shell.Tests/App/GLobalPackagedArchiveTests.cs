/*
 * Builds a zip archive with two entries, points the host's packaged directory into it and reads
 * the entries through the GLobal loaders. The constructor finishes the archive before it creates
 * the host, and the tests then ask for names relative to assets.
 */
using System.IO.Compression;
using System.Text;

namespace Shell.Tests.App;

/// <summary>Packaged files inside an application package ("jar:file://…!/assets"), as on Android.</summary>
public class GLobalPackagedArchiveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shell-apk-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public GLobalPackagedArchiveTests()
    {
        Directory.CreateDirectory(_dir);
        string apk = Path.Combine(_dir, "game.apk");
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            Add(zip, "assets/game.db", new byte[] { 9, 8, 7, 6 });
            Add(zip, "assets/conf/版本.txt", Encoding.UTF8.GetBytes("1.2.3"));
        }
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(_dir, "data"),
            StreamingAssetsDir = "jar:file://" + apk + "!/assets",
            EchoLogToConsole = false,
            WritePlayerLog = false,
        });
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        // The entry stream is closed on return, because an archive in Create mode lets only one
        // entry be open for writing at a time.
        using var s = zip.CreateEntry(name).Open();
        s.Write(content);
    }

    public void Dispose()
    {
        // The host goes first because its data directory lies inside the folder being deleted.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Entries_inside_the_package_are_read_through_the_web_loader()
    {
        Assert.Contains("://", Application.StreamingAssetsPath);
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, GLobal.LoadFileFromStreamingAssets("game.db", true));
        Assert.Equal("1.2.3", GLobal.LoadFileTextFromStreamingAssets("conf/版本.txt", true));
    }

    [Fact]
    public void Missing_entry_is_empty_unless_it_must_exist_then_fails_with_the_loader_error()
    {
        Assert.Null(GLobal.LoadFileFromStreamingAssets("none.db", false));
        Assert.Null(GLobal.LoadFileTextFromStreamingAssets("none.txt", false));
        // Assert.Throws wants exactly IOException, not a subclass, so this case is told apart from
        // the FileNotFoundException given for a plain directory.
        var ex = Assert.Throws<IOException>(() => GLobal.LoadFileFromStreamingAssets("none.db", true));
        Assert.Contains("assets/none.db", ex.Message);
    }
}
