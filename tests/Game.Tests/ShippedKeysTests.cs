using System.Text;
using DevServer.Update;

namespace Game.Tests;

/// <summary>No build output of the game carries a private key: the game's settings hold public keys only.</summary>
public sealed class ShippedKeysTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Shell.sln not found above the tests");
    }

    /// <summary>The game's build outputs: every configuration of src/Game and the copy beside these tests.</summary>
    private static IEnumerable<string> GameOutputs()
    {
        var bin = Path.Combine(RepoRoot(), "src", "Game", "bin");
        if (Directory.Exists(bin))
            foreach (var dll in Directory.EnumerateFiles(bin, "Game.dll", SearchOption.AllDirectories)) yield return Path.GetDirectoryName(dll)!;
        yield return AppContext.BaseDirectory;
    }

    /// <summary>Marks of a private key: the PEM label, and a stretch of each publishing key's own body.</summary>
    private static List<string> Marks()
    {
        // Joined at run time, so this test's own assembly does not carry the label it looks for.
        var marks = new List<string> { string.Join(" ", "PRIVATE", "KEY-----") };
        foreach (var setting in new[] { UpdatePublisher.SigningKeySetting, PublishingKeys.ModuleKeySetting })
        {
            var pem = PublishingKeys.Get(setting) ?? throw new InvalidOperationException(setting + " is not configured for publishing");
            var body = string.Concat(pem.Split('\n').Where(l => !l.StartsWith("-----", StringComparison.Ordinal)));
            marks.Add(body.Substring(body.Length / 2, 40));
        }
        return marks;
    }

    [Fact]
    public void No_file_of_any_game_build_output_holds_a_private_key()
    {
        var marks = Marks();
        var patterns = marks.SelectMany(m => new[] { Encoding.UTF8.GetBytes(m), Encoding.Unicode.GetBytes(m) }).ToArray();
        var found = new List<string>();
        int files = 0;
        foreach (var dir in GameOutputs())
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).StartsWith("Game.Tests.", StringComparison.Ordinal)) continue;
            files++;
            var bytes = File.ReadAllBytes(file);
            if (patterns.Any(p => bytes.AsSpan().IndexOf(p) >= 0)) found.Add(file);
        }
        Assert.True(files > 0, "no game build output was found");
        Assert.True(found.Count == 0, "private key material in: " + string.Join(", ", found.Distinct()));
    }

    [Fact]
    public void The_shipped_settings_trust_the_publishing_keys()
    {
        var settings = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "shell.settings.json")));
        using var list = System.Security.Cryptography.ECDsa.Create();
        list.ImportFromPem(PublishingKeys.Get(UpdatePublisher.SigningKeySetting));
        Assert.Equal(list.ExportSubjectPublicKeyInfoPem().Trim(), settings.Value<string>("HotUpdateListPublicKey")!.Trim());
        using var module = System.Security.Cryptography.RSA.Create();
        module.ImportFromPem(PublishingKeys.Get(PublishingKeys.ModuleKeySetting));
        Assert.Equal(module.ExportSubjectPublicKeyInfoPem().Trim(), settings.Value<string>("ModuleSigningPublicKey")!.Trim());
    }
}
