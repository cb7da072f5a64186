/*
 * Runs ContentBuild on the repository's content or on a changed temporary copy, and checks both
 * the report and the files in the output directory. Tests that add, change or delete content work
 * on a copy, so the repository's own files stay as they are. Running a build twice into the same
 * output is how rewriting and removal are tested, because the second run compares itself with what
 * the first one left. The rule tests at the end need no build and call BundleRules directly.
 */
using System.Security.Cryptography;
using ContentBuilder;

namespace Content.Tests;

public sealed class ContentBuildTests
{
    /// <summary>
    /// Only sets up the build; nothing is written until the caller runs it. An argument left null
    /// falls back to the repository's own content, rules or module.
    /// </summary>
    private static ContentBuild Build(string output, string? content = null, string? rules = null, string? module = null) => new()
    {
        ContentRoot = content ?? Repo.Content,
        RulesFile = rules ?? Repo.Rules,
        OutputDir = output,
        ModulePath = module ?? Repo.Module("src/HotFix"),
    };

    [Fact]
    public void The_shipped_content_builds_into_bundles_a_manifest_a_lookup_and_a_file_list_that_matches_the_files()
    {
        var output = Repo.TempDir("content-out-");
        var report = Build(output).Run();
        Assert.Contains("AssetBundle", report.Bundles);
        Assert.Contains("lookup.abf", report.Bundles);
        Assert.Contains(ContentCollector.ModuleBundle, report.Bundles);
        // The output directory starts empty, so each bundle counts as written.
        Assert.Equal(report.Bundles.Count, report.Written.Count);

        var lines = File.ReadAllText(Path.Combine(output, "_files.txt")).Split('\n');
        // The list ends with a line break, so splitting gives an empty last element, which the
        // loop below leaves out.
        Assert.Equal("", lines[^1]);
        foreach (var line in lines[..^1])
        {
            // A line is path|digest|size, with the path relative to the output directory, the
            // digest in lowercase hex and the size in bytes.
            var parts = line.Split('|');
            Assert.Equal(3, parts.Length);
            Assert.StartsWith("AssetBundle/", parts[0]);
            var bytes = File.ReadAllBytes(Path.Combine(output, parts[0]));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), parts[1]);
            Assert.Equal(bytes.Length.ToString(), parts[2]);
        }
        // The manifest is among the report's bundles and so has a line too; the one subtracted is
        // the empty element after the last line break.
        Assert.Equal(report.Bundles.Count, lines.Length - 1);

        // The manifest's bundle has the same name as the folder it lies in, hence the doubled
        // path.
        var manifest = AssetBundle.OpenFile(Path.Combine(output, "AssetBundle", "AssetBundle"));
        // Engine state is shared by the whole test process, so the bundle has to be unloaded even
        // when an assertion fails, or it would stay open for later tests.
        try
        {
            var m = manifest.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
            // The page's template refers to the emblem texture, which lives in a bundle of its own.
            Assert.Equal(new[] { "textures/hotfix_emblem.abf" }, m.GetAllDependencies("ui/hotfix.abf"));
            // The manifest describes the other bundles but does not list its own.
            Assert.DoesNotContain("AssetBundle", m.GetAllAssetBundles());
        }
        finally { manifest.Unload(true); }
    }

    [Fact]
    public void Building_again_gives_the_same_bytes_and_only_a_changed_bundle_is_rewritten()
    {
        var content = Repo.TempDir("content-src-");
        Repo.CopyDirectory(Repo.Content, content);
        var first = Repo.TempDir("content-a-");
        var second = Repo.TempDir("content-b-");
        // Two separate outputs from one source: a time stamp or an output path that found its way
        // into a bundle would show up as a difference in bytes.
        Build(first, content).Run();
        Build(second, content).Run();
        foreach (var file in Directory.EnumerateFiles(first, "*", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second, Path.GetRelativePath(first, file))));

        // With unchanged content and the earlier output in place, nothing may be written again.
        Assert.Empty(Build(first, content).Run().Written);

        File.AppendAllText(Path.Combine(content, "lang", "game_terms.csv"), "舰队,,Fleet,艦隊\n");
        var report = Build(first, content).Run();
        // The language bundle changed, and with it the manifest that holds its hash.
        Assert.Equal(new[] { "AssetBundle", "lang.abf" }, report.Written.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void A_bundle_the_content_no_longer_makes_is_removed_from_the_output()
    {
        var content = Repo.TempDir("content-src-");
        Repo.CopyDirectory(Repo.Content, content);
        var output = Repo.TempDir("content-out-");
        File.WriteAllText(Path.Combine(content, "textures", "spare.png"), "");
        // A real picture under a new name, which gets a bundle of its own, textures/spare.abf.
        File.Copy(Path.Combine(content, "textures", "hotfix_emblem.png"), Path.Combine(content, "textures", "spare.png"), true);
        Build(output, content).Run();
        Assert.True(File.Exists(Path.Combine(output, "AssetBundle", "textures", "spare.abf")));
        File.Delete(Path.Combine(content, "textures", "spare.png"));
        // Runs into the same output, so the build has to notice the bundle that the first run left
        // there.
        var report = Build(output, content).Run();
        Assert.Equal(new[] { "textures/spare.abf" }, report.Deleted);
        Assert.False(File.Exists(Path.Combine(output, "AssetBundle", "textures", "spare.abf")));
        Assert.DoesNotContain("spare", File.ReadAllText(Path.Combine(output, "_files.txt")));
    }

    /// <summary>
    /// Each row gives a label, the file to add, its text and a part of the expected reason. In the
    /// name clash only the extension differs from an existing asset, which is not enough because
    /// assets are named without it. The last row fails through the rule that the test adds for
    /// extra/, not through its text.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        { "broken template", "ui/hotfix/pfb_Broken.template.json", "{ \"name\": ", "not valid JSON" },
        { "missing referenced asset", "ui/hotfix/pfb_Lost.template.json",
          """{ "components": [ { "type": "Engine.UI.Image", "fields": { "sprite": { "asset": "textures/no_such_picture", "type": "Sprite" } } } ] }""", "no_such_picture" },
        { "name clash", "ui/hotfix/pfb_WelcomePage.png", "", "taken already" },
        { "file without a rule", "sounds/click.wav", "RIFF", "no rule" },
        { "broken term table", "lang/broken.csv", "Term,en\n舰队,Fleet\n舰队,Navy\n", "appears twice" },
        { "unknown file type", "ui/hotfix/notes.docx", "x", "not content" },
        { "bundle name the file list cannot carry", "extra/a.txt", "x", "cannot carry" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_stops_the_build_with_the_file_and_the_reason_and_writes_nothing(string _, string file, string text, string reason)
    {
        var content = Repo.TempDir("content-bad-");
        Repo.CopyDirectory(Repo.Content, content);
        var path = Path.Combine(content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // One more rule, whose bundle name the file list could not carry.
        var rules = Path.Combine(Repo.TempDir("content-rules-"), "rules.txt");
        // The "|" in the bundle name is also the separator of the file list, where it would split
        // one path into two fields. The rule is present in each case but matters only for a file
        // under extra/.
        File.WriteAllText(rules, File.ReadAllText(Repo.Rules) + "extra/ -> extra|stuff.abf\n");
        var output = Repo.TempDir("content-out-");
        var e = Assert.Throws<ContentException>(() => Build(output, content, rules).Run());
        Assert.Contains(Path.GetFileName(file), e.Message);
        Assert.Contains(reason, e.Reason);
        // Holds only if the whole content is checked before the first file is written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(output));
    }

    [Theory]
    [InlineData("ui -> ui.bundle", "must end in .abf")]
    [InlineData("textures/ => textures.abf", "a rule is")]
    public void A_bad_rule_names_its_line(string rule, string reason)
    {
        var e = Assert.Throws<ContentException>(() => BundleRules.Parse("# rules\n" + rule + "\n", "rules.txt"));
        Assert.Contains("line 2", e.Reason);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// Textures get one bundle per asset, while templates and term tables share the bundle of their
    /// folder. Bundle names are lowercase with underscores for spaces: "ui/Main
    /// Menu/pfb_C.template.json" gives "ui/main_menu.abf".
    /// </summary>
    [Theory]
    [InlineData("textures/Big Star.png", "Big Star", "textures/big_star.abf")]
    [InlineData("ui/hotfix/pfb_A.template.json", "pfb_A", "ui/hotfix.abf")]
    [InlineData("ui/pfb_B.template.json", "pfb_B", "ui.abf")]
    [InlineData("lang/game_terms.csv", "game_terms", "lang.abf")]
    [InlineData("ui/Main Menu/pfb_C.template.json", "pfb_C", "ui/main_menu.abf")]
    public void Rules_assign_files_to_bundles_by_folder(string path, string asset, string bundle)
    {
        var rules = BundleRules.Parse(File.ReadAllText(Repo.Rules), "rules");
        Assert.Equal(bundle, rules.BundleFor(path, asset));
        // A path that no rule covers gives null rather than a default bundle; the build reports
        // such a file as having no rule.
        Assert.Null(rules.BundleFor("elsewhere/x.png", "x"));
    }
}
