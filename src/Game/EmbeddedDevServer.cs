using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DevServer;
using Engine;
using Shell.App;
using Shell.Net;
using Shell.Base;

namespace Game;

/// <summary>
/// Starts the development servers inside the game when the directory setting points at this
/// machine (the default), so a plain run needs nothing else. Settings: "DirectoryUrl" (its port is
/// the HTTP port; 0 takes any free port), "DevServerGamePort", "DevServerEmbedded" ("false" turns
/// this off).
/// </summary>
internal static class EmbeddedDevServer
{
    private static DevServerHost? _host;

    public static void StartIfLocal()
    {
        if (_host is not null) return;
        if (string.Equals(ShellSettings.TryGet("DevServerEmbedded"), "false", StringComparison.OrdinalIgnoreCase)) return;
        if (!Uri.TryCreate(ShellSettings.TryGet(LocalServerQuerySource.DirectoryUrlSetting), UriKind.Absolute, out var directory)) return;
        if (!IsThisMachine(directory.Host)) return;
        var options = new DevServerOptions
        {
            HttpPort = directory.Port,
            GamePort = int.Parse(ShellSettings.TryGet("DevServerGamePort") ?? "8081", CultureInfo.InvariantCulture),
            CipherKey = ShellSettings.Get(NetworkConfig.CipherKeySetting),
        };
        try
        {
            _host = DevServerHost.Start(options, line => EngineLog.Log("[dev server] " + line));
            // Port 0 took any free port: the directory queries, the desktop platform's directory
            // hosts and its payment endpoint go where the server listens.
            if (options.HttpPort == 0)
            {
                ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, _host.HttpBase);
                foreach (var platform in new[] { "googleplay", "googleplaynew", "tovika" })
                    ShellSettings.Set("MainServerUrl." + platform, _host.HttpBase);
                ShellSettings.Set("TestPayUrl", _host.HttpBase + DevServer.Http.PaymentEndpoint.Path);
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _host?.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            EngineLog.LogWarning($"Development servers not started ({e.Message}); the game uses whatever answers at {directory} and port {options.GamePort}.");
        }
    }

    private static bool IsThisMachine(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
