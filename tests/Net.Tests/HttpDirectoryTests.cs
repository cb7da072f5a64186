/*
 * Starts a development server on a temporary directory for each test and talks to it over real
 * HTTP, partly through the game's HTTP component and partly through a plain HttpClient. The
 * constructor writes the data file and a 1000-byte download, starts the server and then builds a
 * NetWorld that points the client at it. Tests of the component go through Get, which runs frames
 * until the callback comes. Because the server belongs to one test, its faults, payments and data
 * file can be changed freely.
 */
using System.Net;
using System.Web;
using DevServer;
using Newtonsoft.Json.Linq;

namespace Net.Tests;

/// <summary>The directory queries and the HTTP component against a dev HTTP server of its own, with a data file the test edits.</summary>
public sealed class HttpDirectoryTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs apart, as xUnit builds a new instance of the class for each
    /// test case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-http-" + Guid.NewGuid().ToString("N"));
    private readonly DevServerHost _server;
    private readonly NetWorld _w;

    public HttpDirectoryTests()
    {
        // Creating the deepest directory also creates _dir, which the data file written next
        // needs.
        Directory.CreateDirectory(Path.Combine(_dir, "files", "1.11.0.2"));
        File.WriteAllText(DataFile, """
        { "servers": [ { "sid": 3, "name": "Test 3" } ],
          "roles": { "a&b c": [ { "sid": 3, "uid": 7, "ulevel": 2, "uname": "Amp", "uphoto": 1 } ] },
          "notices": { "3": { "news": "Notice of 3", "is_force": 1, "news_id": 30 } },
          "update": { "type": 0, "newver": "1.11.0.0", "url_hotfix": "{files}/1.11.0.2/", "force": 0, "mode": 1 } }
        """);
        // The cast wraps at 256, so the byte at offset 990 is 990 - 768 = 222. The range test
        // computes its expected bytes the same way.
        File.WriteAllBytes(Path.Combine(_dir, "files", "1.11.0.2", "blob.bin"), Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray());
        var key = SettingsFile.Read(SettingsFile.Find(AppContext.BaseDirectory)!, "NetCipherKey")!;
        // Port 0 lets the system pick free ports; the tests read the real ones back through
        // HttpBase and GamePort.
        _server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = key, DataFile = DataFile, FilesRoot = Path.Combine(_dir, "files") });
        // Comes after the server start because NetWorld stores the server's HttpBase in the
        // settings and clears its faults.
        _w = new NetWorld(_server);
    }

    private string DataFile => Path.Combine(_dir, "directory.json");

    public void Dispose()
    {
        // The world goes first, since its Dispose still uses the server's faults and game
        // listener. The directory goes last, when the server that reads from it has been disposed.
        _w.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Sends one request and runs frames until its callback has come. The tuple is nullable so that
    /// "no answer yet" differs from an answer whose body and error are both null.
    /// </summary>
    private (string? Body, string? Error) Get(string url, string? loading = null)
    {
        (string?, string?)? result = null;
        _w.Http.Send(loading, url, (body, error) => result = (body, error));
        _w.StepUntil(() => result is not null, "the HTTP answer");
        return result!.Value;
    }

    [Fact]
    public void The_server_list_carries_the_roles_of_an_account_with_reserved_characters()
    {
        User.login_account = "a&b c";
        string url = Config.GetServerListUrl();
        var query = HttpUtility.ParseQueryString(new Uri(url).Query);
        // An unescaped account would break this count: "a&b c" would be split at the ampersand
        // into the value "a" and a further parameter.
        Assert.Equal(10, query.Count);
        Assert.Equal("a&b c", query["loginaccount"]);
        Assert.StartsWith(_server.HttpBase + "/w38s/w38s_main/server_list3.php?func=serverlist&platform=local&channel=local", url);

        var (body, error) = Get(url);
        Assert.Null(error);
        var list = JObject.Parse(body!);
        Assert.Equal("Amp", (string?)list["rolelist"]![0]!["uname"]);
        // The data file gives no address for server 3, so this one comes from the running server
        // and its game port.
        Assert.Equal($"127.0.0.1:{_server.GamePort}", (string?)list["loginlist"]![0]!["address"]);
        Assert.Equal(3, (int)list["login_sid"]!);
        Assert.Equal("local", (string?)list["login_channel"]);
        var mapped = list.ToObject<P_ServerList>()!;
        Assert.Equal(3, mapped.battlelist[0].sid);
    }

    [Fact]
    public void The_notice_and_update_answers_follow_the_edited_data_file()
    {
        var notice = JObject.Parse(Get(Config.GetServerNoticeUrl(3)).Body!).ToObject<P_ServerNotice>()!;
        Assert.Equal(("Notice of 3", 1, 30), (notice.news.news, notice.news.is_force, notice.news.news_id));
        var update = JObject.Parse(Get(Config.GetServerUpdateUrl()).Body!);
        Assert.Equal(_server.HttpBase + "/hotupdate/1.11.0.2/", (string?)update["url_hotfix"]);

        // A developer edits the file while the server runs; a broken edit is reported, not swallowed.
        File.WriteAllText(DataFile, File.ReadAllText(DataFile).Replace("Notice of 3", "Edited notice"));
        // Gives the edit a clearly later write time whatever the resolution of the file system.
        // The broken edit below uses 10 seconds to be later still.
        File.SetLastWriteTimeUtc(DataFile, DateTime.UtcNow.AddSeconds(5));
        Assert.Contains("Edited notice", Get(Config.GetServerNoticeUrl(3)).Body);
        File.WriteAllText(DataFile, "{ broken");
        File.SetLastWriteTimeUtc(DataFile, DateTime.UtcNow.AddSeconds(10));
        // The text is no longer valid JSON, and the expected answer is a 500, not the last good
        // content.
        var (body, error) = Get(Config.GetServerNoticeUrl(3));
        Assert.Null(body);
        Assert.EndsWith("responseCode=500", error);
    }

    [Fact]
    public void A_missing_page_calls_back_with_the_response_code_after_closing_its_loading_dialog()
    {
        string url = _server.HttpBase + "/w38s/w38s_main/nothing.php";
        var (body, error) = Get(url, "加载中");
        Assert.Null(body);
        Assert.Equal($"http error: url={url},\n responseCode=404", error);
        // Entries also holds closed dialogs, so Single proves that one loading dialog was opened
        // and the next line that it was closed again.
        var loading = Assert.Single(_w.Dialogs.Entries, e => e.Kind == "loading");
        Assert.False(loading.Open);
    }

    [Fact]
    public void An_unreachable_host_calls_back_with_the_transport_error()
    {
        // Binding to port 0 yields a free port number. After Stop nothing listens there, so the
        // request fails in the transport and gets no response code.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string url = $"http://127.0.0.1:{port}/x";
        var (body, error) = Get(url);
        Assert.Null(body);
        Assert.StartsWith($"http error: url={url},\n error=", error);
    }

    [Fact]
    public async Task Hot_update_files_are_served_with_lengths_and_ranges()
    {
        using var client = new HttpClient();
        var whole = (await client.GetAsync(_server.HttpBase + "/hotupdate/1.11.0.2/blob.bin"));
        Assert.Equal(1000, whole.Content.Headers.ContentLength);
        var request = new HttpRequestMessage(HttpMethod.Get, _server.HttpBase + "/hotupdate/1.11.0.2/blob.bin");
        // An open range from 990 to the end of 1000 bytes must give the last 10, with values 222
        // to 231.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(990, null);
        var part = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(Enumerable.Range(990, 10).Select(i => (byte)i), await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(_server.HttpBase + "/hotupdate/../directory.json")).StatusCode);
    }

    /// <summary>
    /// In the accepted row the game money is ten times the amount paid, 980 for 98. The others each
    /// break one thing: game money of 0 gives -2, an order number that differs from the end of
    /// cp_order_id (999 against 902) gives -1, and a currency other than CNY gives -3.
    /// </summary>
    [Theory]
    [InlineData("cp_order_id=1_900&order_id=900&game_money=980&currency=CNY&pay_amount=98", 1)]
    [InlineData("cp_order_id=1_901&order_id=901&game_money=0&currency=CNY&pay_amount=6", -2)]
    [InlineData("cp_order_id=1_999&order_id=902&game_money=60&currency=CNY&pay_amount=6", -1)]
    [InlineData("cp_order_id=1_903&order_id=903&game_money=60&currency=USD&pay_amount=6", -3)]
    public void The_simulated_payment_checks_its_order(string query, int code)
    {
        var (body, error) = Get(_server.HttpBase + "/w38s/s_pay_callback2.php?" + query);
        Assert.Null(error);
        Assert.Equal(code, (int)JObject.Parse(body!)["code"]!);
    }

    [Fact]
    public void A_paid_order_is_not_paid_twice_and_a_failing_payment_service_answers_500()
    {
        string url = _server.HttpBase + "/w38s/s_pay_callback2.php?cp_order_id=2_77&order_id=77&game_money=300&currency=CNY&pay_amount=30";
        Assert.Equal(1, (int)JObject.Parse(Get(url).Body!)["code"]!);
        Assert.Equal(-5, (int)JObject.Parse(Get(url).Body!)["code"]!);
        // Still 300 and not 600: the second call was refused with -5 and added nothing.
        Assert.Equal(300, _server.Payment.Paid["77"]);
        // The same address would give -5 as a duplicate, so the 500 shows that the fault switch
        // takes effect before that check.
        _server.Faults.PaymentFails = true;
        Assert.EndsWith("responseCode=500", Get(url).Error);
    }

    /// <summary>
    /// A missing Origin is accepted, as is a localhost page on another port. The literal text
    /// "null" is a header value that browsers do send, and it is refused like a foreign origin. The
    /// Host header is checked by itself: a foreign one is refused even without an Origin.
    /// </summary>
    [Theory]
    [InlineData(null, null, 200)]
    [InlineData("http://localhost:3000", null, 200)]
    [InlineData("http://evil.example", null, 403)]
    [InlineData("null", null, 403)]
    [InlineData(null, "evil.example", 403)]
    [InlineData(null, "localhost", 200)]
    public async Task The_admin_switches_refuse_a_foreign_origin_or_host(string? origin, string? host, int expected)
    {
        using var client = new HttpClient();
        foreach (var path in new[] { "/admin/faults", "/admin/update" })
        {
            // Built anew for each path, because HttpClient throws when the same request message is
            // sent twice.
            using var request = new HttpRequestMessage(HttpMethod.Get, _server.HttpBase + path);
            if (origin is not null) request.Headers.TryAddWithoutValidation("Origin", origin);
            if (host is not null) request.Headers.Host = host;
            var answer = await client.SendAsync(request);
            Assert.Equal(expected, (int)answer.StatusCode);
        }
    }

    [Fact]
    public async Task The_admin_endpoint_sets_switches_and_refuses_unknown_ones()
    {
        using var client = new HttpClient();
        var ok = (await client.PostAsync(_server.HttpBase + "/admin/faults", new StringContent("{\"Stall\":true,\"NextFrame\":\"garbage\",\"AnswerDelayMs\":25}")));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.True(_server.Faults.Stall);
        // The switch was sent as "garbage" in lower case, so the value names are matched without
        // regard to case.
        Assert.Equal(FaultFrame.Garbage, _server.Faults.NextFrame);
        Assert.Equal(25, _server.Faults.AnswerDelayMs);
        var bad = (await client.PostAsync(_server.HttpBase + "/admin/faults", new StringContent("{\"Explode\":true}")));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        await client.PostAsync(_server.HttpBase + "/admin/clear", null);
        Assert.False(_server.Faults.Stall);
    }
}
