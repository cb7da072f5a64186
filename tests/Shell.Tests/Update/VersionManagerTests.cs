/*
 * Checks the two stored versions, version and originVersion, and what happens to local files when
 * the installed program changes. All hosts of one test share a data directory, so disposing one
 * and starting another imitates closing and reopening the program. Tests prepare the stored
 * values, restart, and then see which records and files remain.
 */
using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>Version records and install detection across starts.</summary>
public sealed class VersionManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("versions-").FullName;
    private HeadlessHost _host;

    public VersionManagerTests() => _host = Start();

    private HeadlessHost Start() => new(new HostOptions { DataDir = _dir, EchoLogToConsole = false, WritePlayerLog = false });

    /// <summary>
    /// The preferences are saved before the host is disposed, so that the next one finds the values
    /// a test has just set.
    /// </summary>
    private void Restart()
    {
        PlayerPrefs.Save();
        _host.Dispose();
        _host = Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private void Leave(params string[] names)
    {
        foreach (var n in names) File.WriteAllText(Path.Combine(_dir, n), "x");
    }

    [Fact]
    public void A_first_install_sets_both_records_and_deletes_nothing()
    {
        Leave("w38.db", "_files.txt");
        Assert.True(VersionManager.IsFirstInstall());
        Assert.False(VersionManager.IsCoverInstall());
        Assert.Equal("1.11.0.0", VersionManager.GetVersion());
        Assert.Equal("1.11.0.0", PlayerPrefs.GetString("originVersion"));
        Assert.True(File.Exists(Path.Combine(_dir, "w38.db")));
        Assert.True(File.Exists(Path.Combine(_dir, "_files.txt")));
    }

    [Theory]
    [InlineData("1.10.0.0")]
    [InlineData(VersionManager.ZeroVersion)]
    public void A_cover_install_resets_the_records_and_deletes_database_and_list_once(string stored)
    {
        PlayerPrefs.SetString("originVersion", stored);
        PlayerPrefs.SetString("version", "1.10.0.4");
        Leave("w38.db", "_files.txt");
        Restart();
        Assert.True(VersionManager.IsCoverInstall());
        VersionManager.DoInit();
        Assert.Equal("1.11.0.0", PlayerPrefs.GetString("version"));
        Assert.Equal("1.11.0.0", PlayerPrefs.GetString("originVersion"));
        Assert.False(File.Exists(Path.Combine(_dir, "w38.db")));
        Assert.False(File.Exists(Path.Combine(_dir, "_files.txt")));

        // The records now match the program, so this start is an ordinary one and the list written
        // here must survive it.
        Leave("_files.txt");
        Restart();
        VersionManager.DoInit();
        Assert.True(File.Exists(Path.Combine(_dir, "_files.txt")));
    }

    [Fact]
    public void A_hot_update_version_survives_restarts_and_the_query_source_reports_it()
    {
        VersionManager.DoInit();
        VersionManager.SetVersion("1.11.0.8");
        Restart();
        Assert.Equal("1.11.0.8", VersionManager.GetVersion());
        Assert.Equal("1.11.0.8", new Shell.Net.LocalServerQuerySource().GetVersion());
        Assert.Equal("1.11.0.0", new Shell.Net.LocalServerQuerySource().GetOriginVersion());
    }

    [Fact]
    public void The_answer_record_counts_a_missing_force_as_compulsory()
    {
        // The JSON leaves out force and sign, so the values checked below are the defaults of
        // P_UpdateData.
        var answer = Newtonsoft.Json.JsonConvert.DeserializeObject<P_UpdateData>("{\"type\":1,\"newver\":\"1.2.3.4\",\"data\":\"a|b|1\"}")!;
        Assert.Equal(1, answer.force);
        Assert.Equal("", answer.sign);
    }
}
