using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DevServer;
using Engine;
using Shell.App;
using Shell.Net;

namespace Game;

/// <summary>
/// Starts the development servers inside the game when the directory setting points at this
/// machine (the default), so a plain run needs nothing else. Settings: "DirectoryUrl" (its port is
/// the HTTP port; 0 takes any free port), "DevServerGamePort", "DevServerEmbedded" ("false" turns
/// this off).
/// </summary>
/// <remarks>
/// With a fixed HTTP port (the default) the servers start on a thread of their own while the
/// window opens and the first frames run: nothing before the first directory query needs them,
/// and <see cref="Config.Source"/> is wrapped so that the query waits until they listen. With port
/// 0 the settings must point at the ports taken before anything reads them, so they start at once.
/// </remarks>
internal static class EmbeddedDevServer
{
    private static DevServerHost? _host;
    private static Task? _starting;

    public static void StartIfLocal()
    {
        if (_host is not null || _starting is not null) return;
        if (string.Equals(ShellSettings.TryGet("DevServerEmbedded"), "false", StringComparison.OrdinalIgnoreCase)) return;
        if (!Uri.TryCreate(ShellSettings.TryGet(LocalServerQuerySource.DirectoryUrlSetting), UriKind.Absolute, out var directory)) return;
        if (!IsThisMachine(directory.Host)) return;
        var options = new DevServerOptions
        {
            HttpPort = directory.Port,
            GamePort = int.Parse(ShellSettings.TryGet("DevServerGamePort") ?? "8081", CultureInfo.InvariantCulture),
            CipherKey = ShellSettings.Get(NetworkConfig.CipherKeySetting),
        };
        if (options.HttpPort != 0)
        {
            _starting = Task.Run(() => Start(options, directory));
            Config.Source = new WaitingQuerySource(Config.Source, WaitUntilStarted);
            return;
        }
        Start(options, directory);
    }

    /// <summary>Blocks until a start begun in the background has ended (at once when none is running).</summary>
    public static void WaitUntilStarted()
    {
        var starting = _starting;
        if (starting is null || starting.IsCompleted) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            starting.Wait();
        }
        catch (AggregateException e)
        {
            // What the start did not expect: the game goes on with whatever answers at the directory address.
            EngineLog.LogError("Development servers not started: " + e.InnerException?.Message);
        }
        EngineLog.Log($"Waited {clock.ElapsedMilliseconds} ms for the development servers.");
    }

    private static void Start(DevServerOptions options, Uri directory)
    {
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
