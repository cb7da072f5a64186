/*
 * Checks how Player.log and Player-prev.log pass from one run to the next, where creating and
 * disposing a host on the same directory counts as one run. It also covers LogFatal, which is
 * given the directory because it may be called when no host is open. Those tests call CloseFile
 * before reading, since no host is there to close the log for them.
 */
namespace Engine.Tests.Diagnostics;

public sealed class PlayerLogTests
{
    private static string NewDir() => Directory.CreateTempSubdirectory("player-log-").FullName;

    /// <summary>
    /// WritePlayerLog is left at its default here, as these tests need the log file to be written.
    /// </summary>
    private static HeadlessHost HostAt(string dir) => new(new HostOptions { DataDir = dir, EchoLogToConsole = false });

    [Fact]
    public void Each_run_keeps_the_log_of_the_run_before_it()
    {
        var dir = NewDir();
        // Each host is disposed at the end of its own statement, so three runs follow one another
        // and the first drops out of both files.
        using (HostAt(dir)) EngineLog.Log("first run");
        using (HostAt(dir)) EngineLog.Log("second run");
        using (HostAt(dir)) EngineLog.Log("third run");

        string current = File.ReadAllText(Path.Combine(dir, "Player.log"));
        string previous = File.ReadAllText(Path.Combine(dir, "Player-prev.log"));
        Assert.Contains("third run", current);
        Assert.DoesNotContain("second run", current);
        Assert.Contains("second run", previous);
        Assert.DoesNotContain("first run", previous);
    }

    [Fact]
    public void A_fatal_error_after_the_host_stopped_is_added_to_the_log_of_this_run()
    {
        var dir = NewDir();
        using (HostAt(dir)) EngineLog.Log("before run");
        using (HostAt(dir)) EngineLog.Log("starting");

        // The fatal error must join the log of the run that just ended. If it started a new file,
        // "starting" would move to Player-prev.log and push out "before run".
        EngineLog.LogFatal(new InvalidOperationException("window could not open"), dir);
        EngineLog.CloseFile();

        string log = File.ReadAllText(Path.Combine(dir, "Player.log"));
        Assert.Contains("starting", log);
        Assert.Contains("Fatal: The game stopped: System.InvalidOperationException: window could not open", log);
        Assert.Contains("before run", File.ReadAllText(Path.Combine(dir, "Player-prev.log")));
    }

    [Fact]
    public void A_fatal_error_before_any_log_was_opened_starts_a_new_one_and_keeps_the_old()
    {
        var dir = NewDir();
        // The file is written directly, with no host, so LogFatal itself has to move it aside
        // before it opens a new log.
        File.WriteAllText(Path.Combine(dir, "Player.log"), "left by an earlier process");

        EngineLog.LogFatal(new IOException("data directory broken"), dir);
        EngineLog.CloseFile();

        Assert.Contains("data directory broken", File.ReadAllText(Path.Combine(dir, "Player.log")));
        Assert.Equal("left by an earlier process", File.ReadAllText(Path.Combine(dir, "Player-prev.log")));
    }

    [Fact]
    public void A_message_with_half_an_emoji_is_logged_without_throwing()
    {
        var dir = NewDir();
        using (HostAt(dir))
        {
            // Half a surrogate pair has no UTF-8 form, so it is expected as U+FFFD in the file.
            // The next message shows that logging still works afterwards.
            EngineLog.LogWarning("cut emoji \uD83D here");
            EngineLog.Log("after it");
        }
        string log = File.ReadAllText(Path.Combine(dir, "Player.log"));
        Assert.Contains("cut emoji \uFFFD here", log);
        Assert.Contains("after it", log);
    }
}
