/*
 * Builds the JSON text that answers a client's update query, steered by a mode the admin endpoint
 * can switch between queries. Fixed modes answer at once from the client's version, the package
 * address or the data file. Auto mode instead compares the client's version with the latest
 * published one and, if they differ, describes a hot update from the published list, signature and
 * patches.
 */
using DevServer.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DevServer.Update;

/// <summary>The update query's answer by the server's <see cref="UpdateMode"/>.</summary>
public sealed class UpdateAnswers
{
    private readonly DirectoryAnswers _directory;
    private readonly DirectoryData _data;
    private readonly string _filesRoot;
    /// <summary>
    /// Called anew for each answer that needs it, so the base address may change after
    /// construction.
    /// </summary>
    private readonly Func<string> _filesBase;

    public UpdateAnswers(DirectoryAnswers directory, DirectoryData data, string filesRoot, Func<string> filesBase)
    {
        _directory = directory;
        _data = data;
        _filesRoot = filesRoot;
        _filesBase = filesBase;
    }

    public UpdateMode Mode { get; set; }

    /// <summary>Further hot-update roots (base URLs) named in hot-update answers after this server's own; the version folder is appended.</summary>
    public List<string> ExtraFileHosts { get; } = new();

    /// <summary>Whether package-update answers say the update is compulsory.</summary>
    public bool PackageForce { get; set; }

    public string Answer(string clientVersion)
    {
        switch (Mode)
        {
            case UpdateMode.Nothing:
                return Text(new JObject { ["type"] = 0, ["newver"] = clientVersion, ["force"] = 0 });
            case UpdateMode.Package:
                // The fallback address applies only when the data file has no "package_url" key.
                var url = _data.Current()["package_url"]?.ToString() ?? _filesBase() + "/packages/latest";
                return Text(new JObject { ["type"] = 2, ["newver"] = "", ["url"] = url, ["mode"] = 1, ["force"] = PackageForce ? 1 : 0 });
            case UpdateMode.DataFile:
                return _directory.Update(_filesRoot);
        }
        var published = new PublishedVersions(_filesRoot);
        var latest = published.Latest();
        if (latest is null) return _directory.Update(_filesRoot);
        // Versions are tested for equality, not order: a client on 1.2 is sent to 1.1 when 1.1 is
        // the latest.
        if (latest == clientVersion) return Text(new JObject { ["type"] = 0, ["newver"] = latest, ["force"] = 0 });
        var (patches, patchesSign) = PatchPublisher.Read(published, latest);
        var answer = new JObject
        {
            ["type"] = 1,
            ["newver"] = latest,
            ["url_hotfix"] = _filesBase() + "/" + latest,
            ["force"] = 0,
            ["data"] = published.List(latest),
            ["sign"] = published.Signature(latest),
        };
        if (patches.Length > 0)
        {
            answer["patches"] = patches;
            answer["patches_sign"] = patchesSign;
        }
        // Trimming the slash makes "root/" and "root" both give "root/1.1".
        if (ExtraFileHosts.Count > 0) answer["url_hotfix_more"] = new JArray(ExtraFileHosts.Select(h => h.TrimEnd('/') + "/" + latest));
        return Text(answer);
    }

    private static string Text(JObject o) => o.ToString(Formatting.None);
}
