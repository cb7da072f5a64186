/*
 * Checks the directory server URLs that Config builds. Each test sets switches or a query source,
 * asks for a URL and parses its query back into names and values, so assertions compare decoded
 * values and not raw text. The switches are static, so Dispose resets them before the host goes.
 */
using System.Web;
using Shell.App;
using Shell.Base;

namespace Net.Tests;

public sealed class ConfigTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the setting is
    /// written.
    /// </summary>
    public ConfigTests() => ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, "http://dir.test/");

    public void Dispose()
    {
        FrameConfig.ResetSwitches();
        _host.Dispose();
    }

    private static System.Collections.Specialized.NameValueCollection Query(string url) => HttpUtility.ParseQueryString(new Uri(url).Query);

    [Fact]
    public void Forcing_the_real_server_list_changes_only_the_list_query()
    {
        FrameConfig.ForceGetRealServerList = true;
        // The forced platform must show in the list query while the notice query below keeps the
        // ordinary one.
        Assert.Equal("tovika", Query(Config.GetServerListUrl())["platform"]);
        Assert.Equal("local", Query(Config.GetServerNoticeUrl(4))["platform"]);
        Assert.Equal("4", Query(Config.GetServerNoticeUrl(4))["sid"]);
    }

    [Theory]
    [InlineData(false, false, "local")]
    [InlineData(false, true, "pkg_update")]
    [InlineData(true, false, "hot_update")]
    [InlineData(true, true, "hot_update")]
    public void The_update_query_names_the_test_update_platform(bool hot, bool package, string platform)
    {
        // When both switches are on, the hot update wins over the package update, as the last data
        // row expects.
        FrameConfig.TestHotUpdate = hot;
        FrameConfig.TestPackagetUpdate = package;
        string url = Config.GetServerUpdateUrl();
        Assert.StartsWith("http://dir.test/w38s/w38s_main/update2.php?func=checkver&platform=" + platform + "&", url);
        Assert.Equal("android", Query(url)["os"]);
        Assert.Equal(Application.Identifier, Query(url)["identifier"]);
    }

    [Fact]
    public void Every_value_is_encoded_as_a_query_value()
    {
        Config.Source = new Odd();
        var q = Query(Config.GetServerListUrl());
        // The count shows that no value broke the query apart: an unencoded "p&q=1" would add a
        // parameter named q, and the "#" in the device id would cut off whatever followed it.
        Assert.Equal(10, q.Count);
        Assert.Equal("p&q=1", q["platform"]);
        Assert.Equal("zh CN", q["lang"]);
        Assert.Equal("0", q["recsid"]);
    }

    private sealed class Odd : IServerQuerySource
    {
        public string GetPlatformName() => "p&q=1";
        public string GetChannel() => "c";
        public string GetMainServerUrl() => "http://x";
        public string GetPlatformOSType() => "os";
        public string GetDeviceId() => "d#1";
        public string GetPackageName() => "pkg";
        public string GetVersion() => "1.0";
        public string GetOriginVersion() => "1.0";
        public string GetLangAndArea() => "zh CN";
    }
}
