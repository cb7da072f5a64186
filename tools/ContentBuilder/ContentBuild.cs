using Engine;

namespace ContentBuilder;

/// <summary>What one build did: every bundle it produced and the ones whose file it (re)wrote.</summary>
public sealed record BuildReport(IReadOnlyList<string> Bundles, IReadOnlyList<string> Written, IReadOnlyList<string> Deleted);

/// <summary>
/// One content build: collect and check the content, pack the bundles, the manifest and the
/// lookup, and write into &lt;out&gt;/AssetBundle only the bundles whose bytes changed, then the file
/// list &lt;out&gt;/_files.txt. The same sources always give the same bytes. Checking the content
/// runs a headless engine host of its own, which resets the engine's process-wide state.
/// </summary>
public sealed class ContentBuild
{
    public required string ContentRoot { get; init; }
    public required string RulesFile { get; init; }
    public required string OutputDir { get; init; }
    public string? ModulePath { get; init; }

    /// <summary>A PEM file with the publisher's private key; when given, the module's signature is packed beside it.</summary>
    public string? SigningKeyFile { get; init; }

    public BuildReport Run()
    {
        if (!File.Exists(RulesFile)) throw new ContentException(RulesFile, "the bundle rules file does not exist.");
        var rules = BundleRules.Parse(File.ReadAllText(RulesFile), RulesFile);
        var assets = ContentCollector.Collect(ContentRoot, rules);
        if (ModulePath is not null)
        {
            assets.AddRange(ContentCollector.Module(ModulePath));
            if (SigningKeyFile is not null) assets.Add(ContentCollector.Signature(ModulePath, SigningKeyFile));
        }
        ContentCollector.CheckClashes(assets);

        var validator = new ContentValidator(assets);
        // Component classes of the module must be known to check the templates that use them.
        Shell.Update.GameModuleLoadContext? module = null;
        string scratch = Directory.CreateTempSubdirectory("content-build-").FullName;
        try
        {
            if (ModulePath is not null) module = Shell.Update.GameModuleLoadContext.Load(Shell.Update.ModuleCode.FromBuildOutput(ModulePath)).Context;
            using var host = new HeadlessHost(new HostOptions { DataDir = scratch, EchoLogToConsole = false, WritePlayerLog = false });
            foreach (var a in assets) validator.Check(a);
        }
        finally
        {
            module?.Unload();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }

        var direct = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (owner, targets) in validator.References)
            foreach (var t in targets)
                if (t.Bundle != owner.Bundle)
                {
                    if (!direct.TryGetValue(owner.Bundle, out var set)) direct[owner.Bundle] = set = new(StringComparer.Ordinal);
                    set.Add(t.Bundle);
                }

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var group in assets.GroupBy(a => a.Bundle))
        {
            var writer = new AssetBundleWriter(group.Key);
            foreach (var a in group) writer.Add(a.AssetName, a.Kind, a.Bytes);
            files[group.Key] = writer.ToArray();
        }
        files[Shell.Resources.ZxResourcesLookup.BundleName] = ManifestWriter.Lookup(assets);
        var manifest = ManifestWriter.Manifest(files, direct);
        files[ManifestWriter.ManifestBundle] = manifest;
        return Write(files);
    }

    private BuildReport Write(SortedDictionary<string, byte[]> files)
    {
        string bundleDir = Path.Combine(OutputDir, "AssetBundle");
        Directory.CreateDirectory(bundleDir);
        var written = new List<string>();
        foreach (var (name, bytes) in files)
        {
            string path = Path.Combine(bundleDir, name);
            if (File.Exists(path) && SameBytes(path, bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            written.Add(name);
        }
        var deleted = DeleteStale(bundleDir, files.Keys);
        string list = ManifestWriter.FileList(files);
        string listPath = Path.Combine(OutputDir, Shell.Base.FileStrategy.HotFixListFile);
        if (!File.Exists(listPath) || File.ReadAllText(listPath) != list) File.WriteAllText(listPath, list);
        return new BuildReport(files.Keys.ToList(), written, deleted);
    }

    /// <summary>Bundles an earlier build wrote (listed in the old file list) that this build no longer makes.</summary>
    private List<string> DeleteStale(string bundleDir, IEnumerable<string> current)
    {
        var deleted = new List<string>();
        string listPath = Path.Combine(OutputDir, Shell.Base.FileStrategy.HotFixListFile);
        if (!File.Exists(listPath)) return deleted;
        var keep = new HashSet<string>(current, StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(listPath))
        {
            var path = line.Split('|')[0];
            if (!path.StartsWith("AssetBundle/", StringComparison.Ordinal)) continue;
            string name = path["AssetBundle/".Length..];
            if (keep.Contains(name) || name.Contains("..")) continue;
            string file = Path.Combine(bundleDir, name);
            if (File.Exists(file)) { File.Delete(file); deleted.Add(name); }
        }
        return deleted;
    }

    private static bool SameBytes(string path, byte[] bytes) =>
        new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
}
