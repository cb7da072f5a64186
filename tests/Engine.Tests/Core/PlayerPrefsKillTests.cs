using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Core;

/// <summary>A process killed (SIGKILL) while it saves its settings leaves a whole settings file.</summary>
public sealed class PlayerPrefsKillTests
{
    private const int Kills = 30;

    [Fact]
    public void Settings_saved_by_a_process_killed_mid_save_are_always_a_whole_earlier_save()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-kill-").FullName;
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "PrefsWriter.dll is not beside the tests");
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
            if (File.Exists(Path.Combine(dir, "prefs.json.tmp"))) cutMidSave++;

            var root = JObject.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            string generation = (string)root["generation"]!["v"]!;
            string payload = (string)root["payload"]!["v"]!;
            Assert.Equal(generation + new string('x', 256 * 1024) + generation, payload);
            Assert.True(long.Parse(generation) >= 1);
            File.Delete(Path.Combine(dir, "prefs.json.tmp"));
        }
        // The kills did land inside saves (a temporary file left behind), not only between them.
        Assert.True(cutMidSave > 0, "no kill landed during a save");
    }
}
