using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ReleasePackager;

/// <summary>
/// The settings file a player package carries: the development settings with the release overlay
/// on top, "{DirectoryUrl}" in the overlay's values replaced by the release's directory URL, and
/// every private key and developer password taken out whatever the files say.
/// </summary>
internal static partial class ReleaseSettings
{
    public const string DirectoryUrlKey = "DirectoryUrl";
    private const string DirectoryUrlPlaceholder = "{" + DirectoryUrlKey + "}";

    /// <summary>Settings no player package holds: the signing keys and the developer panel's passwords.</summary>
    [GeneratedRegex(@"^(Dev\w*SigningKey|\w*PrivateKey|SwitchServerListPassword\w*|DevServer(?!Embedded)\w*)$", RegexOptions.IgnoreCase)]
    private static partial Regex WithheldKey();

    public static bool IsWithheld(string key, JsonNode? value) =>
        WithheldKey().IsMatch(key) || (value is JsonValue v && v.TryGetValue(out string? text) && text.Contains("PRIVATE KEY", StringComparison.Ordinal));

    /// <summary>The merged settings; <paramref name="directoryUrl"/> must be an absolute http(s) URL.</summary>
    public static JsonObject Build(JsonObject development, JsonObject overlay, string directoryUrl)
    {
        if (!Uri.TryCreate(directoryUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The directory URL must be an absolute http or https URL: '{directoryUrl}'.");
        var url = directoryUrl.TrimEnd('/');
        var result = new JsonObject();
        foreach (var (key, value) in development) result[key] = value?.DeepClone();
        foreach (var (key, value) in overlay)
        {
            if (key.StartsWith('_')) continue; // comments
            result[key] = value is JsonValue v && v.TryGetValue(out string? text) ? JsonValue.Create(text.Replace(DirectoryUrlPlaceholder, url)) : value?.DeepClone();
        }
        result[DirectoryUrlKey] = url;
        foreach (var key in result.Select(p => p.Key).ToList())
            if (IsWithheld(key, result[key])) result.Remove(key);
        return result;
    }

    public static JsonObject Read(string path) =>
        JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException(path + " does not hold a JSON object.");

    public static string Write(JsonObject settings) => settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}
