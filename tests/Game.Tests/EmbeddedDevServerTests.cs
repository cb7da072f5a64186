/*
 * Occupies two loopback ports, points the game's configuration at them and runs it headless for
 * four seconds. The test then reads the captured output to see that the game noticed, started
 * servers on other ports and really used those. Both listeners have to stay open until the run
 * returns, or the ports would be free again.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Game.Tests;

public sealed class EmbeddedDevServerTests
{
    [Fact]
    public void With_its_ports_taken_the_game_starts_its_own_servers_on_free_ports_and_uses_them()
    {
        // Another game's servers on this machine: the configured ports answer, but not for us.
        using var http = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        using var game = new TcpListener(IPAddress.Loopback, 0);
        http.Start();
        game.Start();
        // The real port numbers can be read only after Start; before that LocalEndpoint still says
        // 0.
        int httpPort = ((IPEndPoint)http.LocalEndpoint).Port, gamePort = ((IPEndPoint)game.LocalEndpoint).Port;
        var data = Directory.CreateTempSubdirectory("taken-ports-").FullName;
        var (code, output) = GameProcess.RunWith(new Dictionary<string, string?>
        {
            ["SHELL_DIRECTORYURL"] = "http://127.0.0.1:" + httpPort,
            ["SHELL_DEVSERVERGAMEPORT"] = gamePort.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, "--headless", "--seconds", "4", "--data-dir", data);
        Assert.True(code == 0, output);
        // Groups 1 and 2 are the taken ports, 3 the new base address with its port in 4, 5 the new
        // game port and 6 the admin address.
        var line = Regex.Match(output, @"Development servers: port (\d+) or (\d+) was taken, this game runs its own on (http://127\.0\.0\.1:(\d+)) \(game server port (\d+)\); fault switches at (\S+)");
        Assert.True(line.Success, output);
        Assert.Equal(httpPort.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Groups[1].Value);
        Assert.NotEqual(httpPort.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Groups[4].Value);
        Assert.Equal(line.Groups[3].Value + "/admin", line.Groups[6].Value);
        // Exactly one announcement, so the servers were not started a second time during the run.
        Assert.Single(Regex.Matches(output, "Development servers: "));
        // The game asked its own servers: the update check was answered and the module started.
        Assert.Contains("Update check: NONE", output);
        Assert.Contains("HotFix: Game.Awake", output);
    }
}
