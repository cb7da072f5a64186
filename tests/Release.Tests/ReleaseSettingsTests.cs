using System.Text.Json.Nodes;
using ReleasePackager;

namespace Release.Tests;

/// <summary>The release settings: the overlay over the development settings, private keys and developer passwords withheld.</summary>
public sealed class ReleaseSettingsTests
{
    private static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;

    [Theory]
    [InlineData("DevModuleSigningKey", "k", true)]
    [InlineData("DevHotUpdateSigningKey", "k", true)]
    [InlineData("devsomethingsigningkey", "k", true)]
    [InlineData("PublisherPrivateKey", "k", true)]
    [InlineData("SwitchServerListPassword", "plumtide", true)]
    [InlineData("SwitchServerListPassword2", "lanternox", true)]
    [InlineData("DevServerGamePort", "8081", true)]
    [InlineData("AnyName", "-----BEGIN PRIVATE KEY-----\nMIIB\n-----END PRIVATE KEY-----\n", true)]
    [InlineData("AnyName", "-----BEGIN EC PRIVATE KEY-----\nMHc\n-----END EC PRIVATE KEY-----\n", true)]
    [InlineData("ModuleSigningPublicKey", "-----BEGIN PUBLIC KEY-----\nMIIB\n-----END PUBLIC KEY-----\n", false)]
    [InlineData("DevServerEmbedded", "false", false)]
    [InlineData("NetCipherKey", "Vx7q2Lm", false)]
    [InlineData("DataBasePassword", "w38dbpass", false)]
    public void Which_settings_a_package_withholds(string key, string value, bool withheld) =>
        Assert.Equal(withheld, ReleaseSettings.IsWithheld(key, JsonValue.Create(value)));

    [Fact]
    public void The_overlay_wins_names_the_directory_everywhere_and_keys_are_dropped_even_when_the_overlay_sets_them()
    {
        var development = Obj("""{"DirectoryUrl":"http://127.0.0.1:8080","DevServerEmbedded":"true","TestPayUrl":"http://127.0.0.1:8080/pay","DevModuleSigningKey":"-----BEGIN PRIVATE KEY-----x","Keep":"1","Number":4}""");
        var overlay = Obj("""{"_":"a comment","DevServerEmbedded":"false","TestPayUrl":"{DirectoryUrl}/pay","MainServerUrl.tovika":"{DirectoryUrl}","DevHotUpdateSigningKey":"oops"}""");
        var release = ReleaseSettings.Build(development, overlay, "https://dir.example.test/");
        Assert.Equal(
            """{"DirectoryUrl":"https://dir.example.test","DevServerEmbedded":"false","TestPayUrl":"https://dir.example.test/pay","Keep":"1","Number":4,"MainServerUrl.tovika":"https://dir.example.test"}""",
            release.ToJsonString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("directory.example.test")]
    [InlineData("ftp://directory.example.test")]
    public void A_directory_url_that_is_not_absolute_http_is_refused(string url) =>
        Assert.Throws<ArgumentException>(() => ReleaseSettings.Build(new JsonObject(), new JsonObject(), url));

    [Fact]
    public void The_repository_settings_make_a_package_without_private_keys_or_panel_passwords()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Shell.sln"))) root = root.Parent!;
        var development = ReleaseSettings.Read(Path.Combine(root.FullName, "content", "settings", "shell.settings.json"));
        var overlay = ReleaseSettings.Read(Path.Combine(root.FullName, "content", "settings", "release.settings.json"));
        var release = ReleaseSettings.Build(development, overlay, "https://dir.example.test");
        Assert.DoesNotContain("PRIVATE KEY", release.ToJsonString());
        Assert.Null(release["SwitchServerListPassword"]);
        Assert.Equal("false", (string?)release["DevServerEmbedded"]);
    }
}
