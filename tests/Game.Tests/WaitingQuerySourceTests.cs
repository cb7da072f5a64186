/*
 * Tests that directory queries wait for the development servers, first in isolation and then for
 * real. The first class wraps a source of constant answers and passes a callback as the wait, so
 * it can count how often the wait runs. The second starts the embedded servers on two chosen ports
 * and sends a single request to the address obtained from the configuration.
 */
using Game;
using Shell.Net;

namespace Game.Tests;

/// <summary>The directory query values wait once for the development servers started in the background.</summary>
public class WaitingQuerySourceTests
{
    /// <summary>
    /// Constant answers let the tests see that the wrapper passes on the values of the source it
    /// wraps.
    /// </summary>
    private sealed class Fixed : IServerQuerySource
    {
        public string GetPlatformName() => "local";
        public string GetChannel() => "local";
        public string GetMainServerUrl() => "http://127.0.0.1:1";
        public string GetPlatformOSType() => "android";
        public string GetDeviceId() => "device";
        public string GetPackageName() => "package";
        public string GetVersion() => "1.0.0";
        public string GetOriginVersion() => "1.0.0";
        public string GetLangAndArea() => "en";
    }

    [Fact]
    public void The_first_answer_waits_and_later_ones_do_not()
    {
        var log = new List<string>();
        var source = new WaitingQuerySource(new Fixed(), () => log.Add("waited"));
        // Creating the source must not wait; only a query may.
        Assert.Empty(log);
        Assert.Equal("http://127.0.0.1:1", source.GetMainServerUrl());
        Assert.Equal("local", source.GetPlatformName());
        Assert.Equal("en", source.GetLangAndArea());
        // Three queries through different methods leave one entry, so the wait is shared between
        // them and not kept per method.
        Assert.Equal(new[] { "waited" }, log);
    }

    [Fact]
    public void A_wait_that_throws_is_tried_again_by_the_next_query()
    {
        int calls = 0;
        // The first wait throws and the second returns, so a count of 2 proves that a failed wait
        // is not remembered as done.
        var source = new WaitingQuerySource(new Fixed(), () => { if (++calls == 1) throw new InvalidOperationException("not yet"); });
        Assert.Throws<InvalidOperationException>(() => source.GetVersion());
        Assert.Equal("1.0.0", source.GetVersion());
        Assert.Equal(2, calls);
    }
}

/// <summary>The embedded development servers on a fixed port start in the background; the first directory query finds them listening.</summary>
[Collection(EngineCollection.Name)]
public class EmbeddedDevServerStartTests
{
    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped again so that the
        // server can bind that number.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task The_first_query_waits_until_the_servers_listen()
    {
        using var host = Engine.HeadlessHost.CreateTemp();
        int http = FreePort(), game = FreePort();
        // Both settings must be in place before the start below, which takes its addresses from
        // them.
        Shell.Base.ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, $"http://127.0.0.1:{http}");
        Shell.Base.ShellSettings.Set("DevServerGamePort", game.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EmbeddedDevServer.StartIfLocal();
        Assert.IsType<WaitingQuerySource>(Config.Source);
        // The query source answers only once the servers listen: the directory answers at once.
        string url = Config.CreateFullUrl(Config.ServerListScript) + "?func=servernews";
        using var client = new HttpClient();
        // There is no retry, so a URL handed out before the server listens would make this request
        // throw and fail the test.
        var answer = await client.GetAsync(url);
        Assert.True(answer.IsSuccessStatusCode, $"{url}: {(int)answer.StatusCode}");
    }
}
