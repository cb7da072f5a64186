/*
 * Runs the HTTP server and the game server as one object that callers start through a factory and
 * dispose once. The constructor only wires the parts together; StartAsync then opens the game
 * server and after it HTTP, so that the directory can hand out the game port. Answers are built
 * from the data file plus placeholders computed per call, because the ports may be chosen by the
 * system. One Faults instance is shared by the game server, the payment endpoint and the admin
 * endpoints, so a switch set over HTTP acts on game connections.
 */
using System.Net;
using DevServer.Game;
using DevServer.Http;
using DevServer.Update;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// The development servers on one machine: HTTP (server directory, hot-update files, simulated
/// payment, admin switches) on Kestrel and the game server on a TCP listener.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable, IDisposable
{
    public const string DirectoryPath = "/w38s/w38s_main/";
    public const string FilesPath = "/hotupdate";

    private WebApplication? _app;

    /// <summary>
    /// Property initializers run before this body, so Faults already exists when it is passed to
    /// the game server. Answers needs Data, and Updates needs both, which fixes the order here.
    /// </summary>
    private DevServerHost(DevServerOptions options, Action<string>? log)
    {
        Options = options;
        Log = log;
        Game = new GameServer(options, Faults, log);
        Data = new DirectoryData(options.DataFile);
        Answers = new DirectoryAnswers(Data, Placeholders);
        // The base address is passed as a function because HttpPort is still 0 at this point; a
        // string built here would keep port 0.
        Updates = new UpdateAnswers(Answers, Data, options.FilesRoot, () => HttpBase + FilesPath);
    }

    public DevServerOptions Options { get; }
    public Faults Faults { get; } = new();
    public GameServer Game { get; }
    public DirectoryData Data { get; }
    public DirectoryAnswers Answers { get; }
    public PaymentEndpoint Payment { get; } = new();
    /// <summary>The update query's answers: published hot updates, "nothing" or a package update.</summary>
    public UpdateAnswers Updates { get; }
    /// <summary>Rate limit of the hot-update file answers (0 = none).</summary>
    public FileThrottle FileThrottle { get; } = new();
    private Action<string>? Log { get; }

    /// <summary>The bound HTTP port.</summary>
    public int HttpPort { get; private set; }

    /// <summary>"http://host:port" of the HTTP server, no trailing slash.</summary>
    public string HttpBase => $"http://{Options.Host}:{HttpPort}";

    public int GamePort => Game.Port;

    /// <summary>Starts both servers; ports 0 take any free port.</summary>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options, Action<string>? log = null)
    {
        // Checked before anything is opened, so a missing key leaves nothing to clean up.
        if (string.IsNullOrEmpty(options.CipherKey)) throw new ArgumentException("The development game server needs the cipher key.", nameof(options));
        var host = new DevServerHost(options, log);
        try
        {
            host.Game.Start();
            await host.StartHttpAsync();
        }
        catch
        {
            // If HTTP fails to start, for example because its port is taken, the game server is
            // already running and must be closed before the exception goes on to the caller.
            await host.DisposeAsync();
            throw;
        }
        log?.Invoke($"development servers: directory {host.HttpBase}{DirectoryPath}, files {host.HttpBase}{FilesPath}/, game {options.Host}:{host.GamePort}");
        return host;
    }

    /// <summary>
    /// Blocks the calling thread until both servers are up. GetAwaiter().GetResult() rethrows the
    /// original exception rather than an AggregateException.
    /// </summary>
    public static DevServerHost Start(DevServerOptions options, Action<string>? log = null) =>
        StartAsync(options, log).GetAwaiter().GetResult();

    private IReadOnlyDictionary<string, string> Placeholders() => new Dictionary<string, string>
    {
        ["gameHost"] = Options.Host,
        ["gamePort"] = GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["httpBase"] = HttpBase,
        ["files"] = HttpBase + FilesPath,
    };

    private async Task StartHttpAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The last registration of a service wins, so this replaces the default lifetime that
        // listens for Ctrl+C.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, PassiveLifetime>();
        // Host must be an IP address in text form; IPAddress.Parse throws a FormatException for a
        // name such as "localhost".
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Parse(Options.Host), Options.HttpPort));
        var app = builder.Build();
        // PhysicalFileProvider throws when its root does not exist and accepts only an absolute
        // path, hence this call and GetFullPath below.
        Directory.CreateDirectory(Options.FilesRoot);
        // Must be added before the static files: that middleware answers a found file itself, so
        // nothing added after it would see the request.
        FileThrottle.Use(app, FilesPath);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(Options.FilesRoot)),
            RequestPath = FilesPath,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        // A missing query value reads as an empty text, so a request without func falls through to
        // the 400 answer. The lookups run inside Guarded, which turns bad data into a readable
        // 500.
        app.MapGet(DirectoryPath + "server_list3.php", (HttpRequest r) => Guarded(() =>
        {
            string func = r.Query["func"].ToString();
            return func switch
            {
                "serverlist" => Json(Answers.ServerList(r.Query["channel"].ToString(), r.Query["loginaccount"].ToString())),
                "servernews" => Json(Answers.Notice(r.Query["sid"].ToString())),
                _ => Results.BadRequest("unknown func: " + func),
            };
        }));
        app.MapGet(DirectoryPath + "update2.php", (HttpRequest r) => Guarded(() =>
            r.Query["func"] == "checkver" ? Json(Updates.Answer(r.Query["ver"].ToString())) : Results.BadRequest("unknown func: " + r.Query["func"])));
        app.MapGet(PaymentEndpoint.Path, (HttpRequest r) => Payment.Handle(r, Faults));
        AdminEndpoints.Map(app, Faults, Game);
        UpdateAdminEndpoints.Map(app, Updates, new PublishedVersions(Options.FilesRoot));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        HttpPort = new Uri(address).Port;
        // Set last, so a non-null _app means that HTTP has started.
        _app = app;
    }

    /// <summary>
    /// Catches only InvalidDataException and puts its message both in the log and in the answer, so
    /// whoever edits the data can see what is wrong. Other exceptions pass through to ASP.NET Core.
    /// </summary>
    private IResult Guarded(Func<IResult> answer)
    {
        try { return answer(); }
        catch (InvalidDataException e)
        {
            Log?.Invoke(e.Message);
            return Results.Text(e.Message, statusCode: 500);
        }
    }

    private static IResult Json(string text) => Results.Text(text, "application/json");

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            // Clearing the field makes a second call skip the HTTP part.
            _app = null;
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
