using Newtonsoft.Json.Linq;

namespace DevServer.Update;

/// <summary>
/// The private signing keys of the publishing side: the file list's key
/// (<see cref="UpdatePublisher.SigningKeySetting"/>) and the module key (<see cref="ModuleKeySetting"/>).
/// They live in "publishing.settings.json" of this project's source folder, never beside a built
/// program, so no game build carries them. An environment variable SHELL_&lt;KEY&gt; or a file named by
/// PUBLISHING_SETTINGS comes first (how a release brings its own keys).
/// </summary>
public static class PublishingKeys
{
    public const string FileName = "publishing.settings.json";
    public const string ModuleKeySetting = "DevModuleSigningKey";
    public const string FileVariable = "PUBLISHING_SETTINGS";

    /// <summary>The key's PEM text, or null when none is configured.</summary>
    public static string? Get(string key)
    {
        var env = Environment.GetEnvironmentVariable("SHELL_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        var path = Find();
        return path is null ? null : JObject.Parse(File.ReadAllText(path)).Value<string>(key) is { Length: > 0 } k ? k : null;
    }

    /// <summary>The settings file: PUBLISHING_SETTINGS, else src/DevServer/publishing.settings.json above the program or the working directory.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(FileVariable) is { Length: > 0 } named) return File.Exists(named) ? named : null;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "DevServer", FileName);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
