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
/// this off). When a port is taken the servers start on free ports and the game points itself at
/// them; the log says where, and where the fault switches are.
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
            _host = StartOnFreePortsWhenTaken(options, out string? taken);
            // Another port than configured (0, or a free one): the directory queries, the desktop
            // platform's directory hosts and its payment endpoint go where the server listens.
            if (_host.HttpPort != directory.Port) PointAt(_host);
            EngineLog.Log($"Development servers: {taken}{_host.HttpBase} (game server port {_host.GamePort}); fault switches at {_host.HttpBase}/admin");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _host?.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            EngineLog.LogWarning($"Development servers not started ({e.Message}); the game uses whatever answers at {directory} and port {options.GamePort}.");
        }
    }

    /// <summary>
    /// Starts on the configured ports; when one of them is taken (another game or a dev server of
    /// its own on this machine), on free ports instead, so this game never talks to another's
    /// servers, accounts and fault switches.
    /// </summary>
    private static DevServerHost StartOnFreePortsWhenTaken(DevServerOptions options, out string? taken)
    {
        taken = null;
        try
        {
            return DevServerHost.Start(options, line => EngineLog.Log("[dev server] " + line));
        }
        catch (Exception e) when (IsPortTaken(e) && (options.HttpPort != 0 || options.GamePort != 0))
        {
            taken = $"port {options.HttpPort} or {options.GamePort} was taken, this game runs its own on ";
            return DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = options.CipherKey },
                line => EngineLog.Log("[dev server] " + line));
        }
    }

    private static bool IsPortTaken(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || x.GetType().Name == "AddressInUseException"
                || (x is IOException && x.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase)))
                return true;
        return false;
    }

    private static void PointAt(DevServerHost host)
    {
        ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, host.HttpBase);
        foreach (var platform in new[] { "googleplay", "googleplaynew", "tovika" })
            ShellSettings.Set("MainServerUrl." + platform, host.HttpBase);
        ShellSettings.Set("TestPayUrl", host.HttpBase + DevServer.Http.PaymentEndpoint.Path);
    }

    private static bool IsThisMachine(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
