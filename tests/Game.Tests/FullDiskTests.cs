using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game on a data disk with no space left (a small tmpfs filled to the last byte; needs the
/// right to mount, so it runs as root and is skipped elsewhere).
/// </summary>
public sealed class FullDiskTests
{
    private static bool Sh(string command)
    {
        using var p = Process.Start(new ProcessStartInfo("sh", new[] { "-c", command }) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void A_run_with_a_full_data_disk_logs_what_it_can_and_exits_cleanly()
    {
        var mountPoint = Directory.CreateTempSubdirectory("full-disk-").FullName;
        if (!Sh($"mount -t tmpfs -o size=512k tmpfs '{mountPoint}' 2>/dev/null"))
        {
            Directory.Delete(mountPoint);
            return;
        }
        try
        {
            var data = Path.Combine(mountPoint, "data");
            Directory.CreateDirectory(data);
            Sh($"dd if=/dev/zero of='{mountPoint}/fill' bs=4k 2>/dev/null; true");
            var (code, output) = GameProcess.Run("--headless", "--frames", "60", "--data-dir", data);
            Assert.True(code == 0, $"exit code {code}: {output}");
            Assert.DoesNotContain("Unhandled exception", output);
            Assert.Contains("No space left on device", output);
        }
        finally
        {
            Sh($"umount '{mountPoint}'");
            Directory.Delete(mountPoint, true);
        }
    }
}
