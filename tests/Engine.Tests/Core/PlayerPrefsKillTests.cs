/*
 * Runs the separate PrefsWriter program on a temporary directory, ends it by force and then
 * inspects from outside what it left on disk. Both tests first wait for a line on the writer's
 * standard output, which it prints once a save is done, so prefs.json exists when they read it.
 * One test repeats this on a single directory with a varied delay before each kill. The other runs
 * the writer under a different user id against a prefs.json that this user cannot open.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Core;

/// <summary>
/// The settings store in a real process (tests/PrefsWriter): killed (SIGKILL) while it saves, and
/// started on a settings file it has no permission to read.
/// </summary>
public sealed class PlayerPrefsKillTests
{
    private const int Kills = 30;

    [Fact]
    public void Settings_saved_by_a_process_killed_mid_save_are_always_a_whole_earlier_save()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-kill-").FullName;
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "PrefsWriter.dll is not beside the tests");
        // The fixed seed repeats the same delays on each run, but where a kill lands still depends
        // on the machine's timing.
        var rng = new Random(140);
        int cutMidSave = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            // Let it finish at least one save, then kill it a few milliseconds into the next ones.
            string? first = p.StandardOutput.ReadLine();
            Assert.NotNull(first);
            Thread.Sleep(rng.Next(0, 25));
            p.Kill();
            p.WaitForExit();
            // A prefs.json.tmp left behind shows that the kill fell after a save had begun and
            // before it replaced prefs.json.
            if (File.Exists(Path.Combine(dir, "prefs.json.tmp"))) cutMidSave++;

            var root = JObject.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            string generation = (string)root["generation"]!["v"]!;
            string payload = (string)root["payload"]!["v"]!;
            // The generation stands at both ends of 262,144 filler characters, so a file cut short
            // or mixed from two saves cannot match.
            Assert.Equal(generation + new string('x', 256 * 1024) + generation, payload);
            Assert.True(long.Parse(generation) >= 1);
            // File.Delete does nothing when the file is absent. Without this step, a leftover
            // could be counted again in the next round.
            File.Delete(Path.Combine(dir, "prefs.json.tmp"));
        }
        // The kills did land inside saves (a temporary file left behind), not only between them.
        Assert.True(cutMidSave > 0, "no kill landed during a save");
    }

    private static bool CanRunAsAnotherUser() =>
        OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_settings_file_the_player_may_not_read_is_set_aside_and_saving_goes_on()
    {
        Skip.IfNot(CanRunAsAnotherUser(), "needs root and setpriv to run the writer as a user without read permission");
        var dir = Directory.CreateTempSubdirectory("prefs-unreadable-").FullName;
        // All nine permission bits are set, because the writer runs as user 65534 and must create
        // and rename files in a directory owned by root.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, """{"old": {"t": "s", "v": "unreadable"}}""");
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"), dir })
            psi.ArgumentList.Add(a);
        // The home directory of root may be closed to the new user, so the dotnet command gets one
        // it can write to.
        psi.Environment["HOME"] = dir;
        psi.Environment["DOTNET_CLI_HOME"] = dir;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background. If its pipe filled up, the writer would
        // block and the ReadLine below would wait for ever.
        var errors = p.StandardError.ReadToEndAsync();
        string? first = p.StandardOutput.ReadLine();
        p.Kill();
        p.WaitForExit();

        Assert.True(first == "1", "the writer did not get to its first save: " + errors.Result);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        File.SetUnixFileMode(aside, UnixFileMode.UserRead);
        Assert.Contains("unreadable", File.ReadAllText(aside));
        Assert.True(long.Parse((string)JObject.Parse(File.ReadAllText(prefs))["generation"]!["v"]!) >= 1);
    }
}
