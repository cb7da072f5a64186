/*
 * Unpacks the shared package into a fresh folder and checks its file list, its settings, its
 * README and the size line printed by the packaging script.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Release.Tests;

/// <summary>What a player package holds, and what it must not.</summary>
[Collection(LinuxPackageCollection.Name)]
public sealed class PackageContentTests(LinuxPackage package)
{
    [Fact]
    public void The_package_holds_the_game_its_natives_content_release_settings_and_player_text_only()
    {
        var game = package.UnpackFresh();
        // Paths are made relative to the game's folder, so the checks do not depend on the
        // temporary folder's name.
        var files = Directory.GetFiles(game, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(game, f)).ToList();
        Assert.Contains("Game", files);
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the system check
        // must come first.
        Assert.True(OperatingSystem.IsWindows() || (File.GetUnixFileMode(Path.Combine(game, "Game")) & UnixFileMode.UserExecute) != 0, "the launcher is not executable");
        Assert.Contains("libraylib.so", files);
        Assert.Contains("libcoreclr.so", files);
        Assert.Contains(Path.Combine("StreamingAssets", "AssetBundle", "code", "hotfix.abf"), files);
        Assert.DoesNotContain(files, f => f.Contains("DevServer", StringComparison.OrdinalIgnoreCase) || f.StartsWith("devserver", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal));

        var settings = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(game, "shell.settings.json")))!;
        Assert.Equal(LinuxPackage.DirectoryUrl, (string?)settings["DirectoryUrl"]);
        Assert.Equal(LinuxPackage.DirectoryUrl, (string?)settings["MainServerUrl.tovika"]);
        // The settings hold their values as JSON strings, so the switch is compared with the text
        // "false"; casting a JSON boolean to string would throw.
        Assert.Equal("false", (string?)settings["DevServerEmbedded"]);
        // Matches any part of a key, so names with a prefix or suffix, like the one in
        // MainServerUrl.tovika, are caught too.
        Assert.DoesNotContain(settings, p => Regex.IsMatch(p.Key, "SigningKey|PrivateKey|SwitchServerListPassword"));
        Assert.DoesNotContain("PRIVATE KEY", settings.ToJsonString());

        var text = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.Contains("./Game", text);
        Assert.Contains("~/.local/share/vornsoft/spaceshell", text);
        // Both sizes need exactly one decimal, as in 61.2 MiB.
        Assert.Matches(@"linux-x64: SpaceShell-.*-linux-x64\.tar\.gz \d+\.\d MiB \(unpacked \d+\.\d MiB\)", package.Output);
    }
}
