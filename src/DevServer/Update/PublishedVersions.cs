using Newtonsoft.Json.Linq;

namespace DevServer.Update;

/// <summary>
/// Published content versions under the hot-update root: a folder per version holding the files
/// at their list paths, the list "_files.txt" and its signature "_files.txt.sig", and
/// "published.json" naming the latest version. Plain static files: any HTTP host can serve them.
/// </summary>
public sealed class PublishedVersions
{
    public const string LatestFile = "published.json";
    public const string ListFile = "_files.txt";
    public const string SignatureFile = "_files.txt.sig";

    public PublishedVersions(string filesRoot) => Root = Path.GetFullPath(filesRoot);

    public string Root { get; }

    /// <summary>The latest published version, or null when nothing was published.</summary>
    public string? Latest()
    {
        string path = Path.Combine(Root, LatestFile);
        if (!File.Exists(path)) return null;
        var version = JObject.Parse(File.ReadAllText(path)).Value<string>("version");
        return string.IsNullOrEmpty(version) || !Directory.Exists(VersionDir(version)) ? null : version;
    }

    public string VersionDir(string version)
    {
        if (!IsVersionText(version)) throw new ArgumentException($"'{version}' is not a version of four dot-separated numbers.", nameof(version));
        return Path.Combine(Root, version);
    }

    public static bool IsVersionText(string version)
    {
        var parts = version.Split('.');
        return parts.Length == 4 && parts.All(p => p.Length is > 0 and < 10 && p.All(char.IsAsciiDigit));
    }

    public string List(string version) => File.ReadAllText(Path.Combine(VersionDir(version), ListFile));

    public string Signature(string version)
    {
        string path = Path.Combine(VersionDir(version), SignatureFile);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
    }

    /// <summary>Makes <paramref name="version"/> the one the update query offers.</summary>
    public void SetLatest(string version)
    {
        VersionDir(version);
        string path = Path.Combine(Root, LatestFile);
        string temp = path + ".tmp";
        File.WriteAllText(temp, new JObject { ["version"] = version }.ToString());
        File.Move(temp, path, overwrite: true);
    }
}
