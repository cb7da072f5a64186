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

    private static Dictionary<string, string>? _values;
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    static ShellSettings() => EngineRuntime.OnReset(() => { _values = null; Overrides.Clear(); });

    /// <summary>The setting's value; a missing setting is an error naming it.</summary>
    public static string Get(string key)
    {
        var v = TryGet(key);
        return v ?? throw new KeyNotFoundException($"The setting '{key}' is missing from {FileName}.");
    }

    public static string? TryGet(string key)
    {
        if (Overrides.TryGetValue(key, out var o)) return o;
        var env = Environment.GetEnvironmentVariable("SHELL_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        return Load().TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Replaces a value for this run (tools and tests).</summary>
    public static void Set(string key, string value) => Overrides[key] = value;

    private static Dictionary<string, string> Load()
    {
        if (_values is not null) return _values;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in new[] { Application.DataPath, AppContext.BaseDirectory })
        {
            var path = Path.Combine(dir, FileName);
            if (!File.Exists(path)) continue;
            foreach (var (k, token) in JObject.Parse(File.ReadAllText(path)))
                if (token is not null) values[k] = token.Type == JTokenType.String ? (string)token! : token.ToString();
            break;
        }
        return _values = values;
    }
}
