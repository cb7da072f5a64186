/*
 * Turns files on disk into the list of ContentAsset records that ContentBuild packs into bundles.
 * Collect walks the content folder and asks the rules for each file's bundle, while Module and
 * Signature supply binary assets that share one fixed bundle. CheckClashes must run last, on the
 * combined list, because a content file can also collide with a module asset. Nothing is kept
 * between calls, and the problems detected here are thrown as a ContentException naming the file,
 * which ends the build.
 */
using Engine;

namespace ContentBuilder;

/// <summary>Finds the content files under the content root and assigns each to its bundle.</summary>
public static class ContentCollector
{
    /// <summary>The bundle that carries the game module's code and symbols.</summary>
    public const string ModuleBundle = "code/hotfix.abf";

    public static List<ContentAsset> Collect(string contentRoot, BundleRules rules)
    {
        var assets = new List<ContentAsset>();
        if (!Directory.Exists(contentRoot)) throw new ContentException(contentRoot, "the content folder does not exist.");
        // The file system promises no enumeration order, so the paths get '/' separators and an
        // ordinal sort. Bundles are filled in this order, and the same sources must give the same
        // bytes on each platform.
        var files = Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            // For a file directly in the root LastIndexOf gives -1, so the slice starts at 0 and
            // takes the whole path.
            string fileName = relative[(relative.LastIndexOf('/') + 1)..];
            // This runs before Classify because a name such as LICENSE.txt would otherwise count
            // as a Text asset.
            if (fileName.StartsWith('.') || fileName.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase)
                || fileName.StartsWith("README", StringComparison.OrdinalIgnoreCase)) continue;
            var full = Path.Combine(contentRoot, relative);
            if (ContentAsset.Classify(fileName) is not { } c) throw new ContentException(full, "the file type is not content (see docs/asset-bundles.md for the suffixes).");
            // For "ui/Main.scene.json" the folder is "ui/" and c.Name is "Main", giving the asset
            // path "ui/main" and the asset name "Main". The suffix is dropped, so "ui/a.png" and
            // "ui/a.txt" share a path and CheckClashes rejects them.
            string folder = relative.Contains('/') ? relative[..relative.LastIndexOf('/')] + "/" : "";
            string bundle = rules.BundleFor(relative, c.Name) ?? throw new ContentException(full, $"no rule in {rules.Source} assigns it to a bundle.");
            assets.Add(new ContentAsset(full, (folder + c.Name).ToLowerInvariant(), c.Name, c.Kind, bundle, File.ReadAllBytes(full)));
        }
        return assets;
    }

    /// <summary>
    /// The game module's code (asset "HotFix") and, when beside it, its symbols (asset "HotFix.pdb");
    /// then each companion assembly its build put beside it (asset "&lt;name&gt;.dll", symbols "&lt;name&gt;.pdb").
    /// </summary>
    public static IEnumerable<ContentAsset> Module(string dllPath)
    {
        // As an iterator, this method runs only while its result is enumerated, so a missing
        // module is reported from the caller's AddRange and not from the call itself.
        if (!File.Exists(dllPath)) throw new ContentException(dllPath, "the game module's file does not exist (build src/HotFix first).");
        string name = Shell.Base.FileStrategy.HotFixDll;
        yield return Binary(dllPath, name);
        string pdb = Path.ChangeExtension(dllPath, ".pdb");
        if (File.Exists(pdb)) yield return Binary(pdb, name + ".pdb");
        foreach (var companion in Shell.Update.ModuleCode.CompanionFiles(dllPath))
        {
            string companionName = Path.GetFileNameWithoutExtension(companion);
            yield return Binary(companion, Shell.Update.ModuleCode.CompanionAssetName(companionName));
            string companionPdb = Path.ChangeExtension(companion, ".pdb");
            if (File.Exists(companionPdb)) yield return Binary(companionPdb, Shell.Update.ModuleCode.CompanionSymbolsAssetName(companionName));
        }
    }

    /// <summary>
    /// The asset path is the bare lower-case name without a folder, so it can clash with content
    /// lying directly in the content root.
    /// </summary>
    private static ContentAsset Binary(string file, string assetName) =>
        new(file, assetName.ToLowerInvariant(), assetName, BundleAssetKind.Binary, ModuleBundle, File.ReadAllBytes(file));

    /// <summary>The publisher's signature of the module and its companions (asset "HotFix.sig"), made with the private key in the PEM file.</summary>
    public static ContentAsset Signature(string dllPath, string keyFile)
    {
        if (!File.Exists(keyFile)) throw new ContentException(keyFile, "the signing key file does not exist.");
        byte[] signature;
        // The module is read from disk again here, apart from the bytes Module packs, so the build
        // output must not change between the two calls.
        try { signature = Shell.Update.ModuleSignature.Sign(Shell.Update.ModuleCode.FromBuildOutput(dllPath), File.ReadAllText(keyFile)); }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            throw new ContentException(keyFile, "it is not an RSA private key in PEM form (" + e.Message + ").", e);
        }
        string name = Shell.Update.ModuleSignature.AssetName;
        // The key file is named only as the source for error messages; the packed bytes are the
        // signature.
        return new ContentAsset(keyFile, name.ToLowerInvariant(), name, BundleAssetKind.Binary, ModuleBundle, signature);
    }

    /// <summary>Two files with one asset path, or one name twice in a bundle (names ignore case), stop the build.</summary>
    public static void CheckClashes(IReadOnlyList<ContentAsset> assets)
    {
        // Grouping keeps the list's order, so the later asset is blamed and the earlier one is
        // named as the holder. Paths are already lower case, which makes the comparison ignore
        // case.
        foreach (var group in assets.GroupBy(a => a.AssetPath).Where(g => g.Count() > 1))
            throw new ContentException(group.ElementAt(1).SourceFile, $"its asset name '{group.Key}' is taken already by {group.First().SourceFile}.");
        // This catches what the path check lets through: "a/Icon.png" and "b/icon.png" have
        // different paths but the same name if the rules put both in one bundle.
        foreach (var group in assets.GroupBy(a => (a.Bundle, Name: a.AssetName.ToLowerInvariant())).Where(g => g.Count() > 1))
            throw new ContentException(group.ElementAt(1).SourceFile, $"the bundle '{group.Key.Bundle}' has another asset named '{group.First().AssetName}' ({group.First().SourceFile}).");
        // ContentBuild stores its lookup and manifest under these names after packing the content,
        // so a content bundle with either name would be overwritten.
        var reserved = new[] { ManifestWriter.ManifestBundle, Shell.Resources.ZxResourcesLookup.BundleName };
        foreach (var a in assets)
            if (a.Bundle.IndexOfAny([' ', '\t', '\r', '\n', '|']) >= 0 || a.Bundle.Contains(".."))
                throw new ContentException(a.SourceFile, $"the bundle name '{a.Bundle}' holds a blank, a '|' or '..', which the file list cannot carry.");
        foreach (var a in assets)
            if (reserved.Contains(a.Bundle)) throw new ContentException(a.SourceFile, $"the bundle name '{a.Bundle}' is reserved for the builder's own output.");
    }
}
