using Newtonsoft.Json.Linq;

namespace Shell.Base;

/// <summary>
/// Build settings of the shell (server hosts, keys, passwords) read from "shell.settings.json"
/// beside the application. An environment variable "SHELL_" + the key in upper case overrides a
/// value, so secrets need not live in the shipped file.
/// </summary>
public static class ShellSettings
{
    public const string FileName = "shell.settings.json";

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Dictionary<string, string>? _values;
        internal Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The setting's value; a missing setting is an error naming it.</summary>
    public static string Get(string key)
    {
        var v = TryGet(key);
        return v ?? throw new KeyNotFoundException($"The setting '{key}' is missing from {FileName}.");
    }

    public static string? TryGet(string key)
    {
        if (S.Overrides.TryGetValue(key, out var o)) return o;
        var env = Environment.GetEnvironmentVariable("SHELL_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        return Load().TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Replaces a value for this run (tools and tests).</summary>
    public static void Set(string key, string value) => S.Overrides[key] = value;

    private static Dictionary<string, string> Load()
    {
        if (S._values is not null) return S._values;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in new[] { Application.DataPath, AppContext.BaseDirectory })
        {
            var path = Path.Combine(dir, FileName);
            if (!File.Exists(path)) continue;
            foreach (var (k, token) in JObject.Parse(File.ReadAllText(path)))
                if (token is not null) values[k] = token.Type == JTokenType.String ? (string)token! : token.ToString();
            break;
        }
        return S._values = values;
    }
}
