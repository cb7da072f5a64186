/*
 * Opens a headless host on a fresh directory, changes values through the static PlayerPrefs, then
 * checks prefs.json itself or what a second host reads from it. PlayerPrefs has no instance to
 * pass around: it works on the directory of the host opened last, so a test creates its host
 * before it touches a setting.
 */
namespace Engine.Tests.Core;

public sealed class PlayerPrefsTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    private static HeadlessHost HostAt(string dir) => new(new HostOptions { DataDir = dir, EchoLogToConsole = false, WritePlayerLog = false });

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kinds()
    {
        var dir = NewDir();
        using (var host = HostAt(dir))
        {
            PlayerPrefs.SetString("version", "1.2.3");
            PlayerPrefs.SetInt("NeedUncompressAssets", 1);
            PlayerPrefs.SetFloat("volume", 0.25f);
            host.Step(0.1f); // saved at the end of the frame
        }
        // The first host is disposed before this one opens the same directory, which plays the
        // part of a restart within one process.
        using (HostAt(dir))
        {
            Assert.Equal("1.2.3", PlayerPrefs.GetString("version"));
            Assert.Equal(1, PlayerPrefs.GetInt("NeedUncompressAssets"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            // A value read as another kind gives the default.
            Assert.Equal(7, PlayerPrefs.GetInt("version", 7));
            Assert.True(PlayerPrefs.HasKey("volume"));
            PlayerPrefs.DeleteKey("volume");
            Assert.False(PlayerPrefs.HasKey("volume"));
        }
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var dir = NewDir();
        using var host = HostAt(dir);
        PlayerPrefs.SetString("a", new string('x', 10000));
        PlayerPrefs.Save();
        // The second save meets an existing prefs.json, so replacing a file is covered as well as
        // creating one.
        PlayerPrefs.SetString("a", "short");
        PlayerPrefs.Save();
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
        Assert.Contains("short", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    /// <summary>
    /// The cases are broken JSON, an entry that is not an object, an entry of unknown kind "q", and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"t\": \"q\", \"v\": \"1\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_and_defaults_are_used(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        using var host = HostAt(dir);
        Assert.Equal("fallback", PlayerPrefs.GetString("a", "fallback"));
        Assert.NotNull(PlayerPrefs.LastCorruptCopy);
        // The copy must hold the old text unchanged, and the store must still be able to save
        // afterwards.
        Assert.Equal(content, File.ReadAllText(PlayerPrefs.LastCorruptCopy!));
        PlayerPrefs.SetString("a", "new");
        PlayerPrefs.Save();
        Assert.Contains("new", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }
}
