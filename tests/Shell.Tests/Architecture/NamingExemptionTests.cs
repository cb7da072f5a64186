/*
 * Tests the checker in NamingExemptions on small inputs and then applies it to the repository
 * itself. The repository tests locate the root by walking up to Shell.sln, read the C# files below
 * four top folders, and collect the problems of all files before failing, so one run shows the
 * whole list. The .editorconfig test covers the other way to switch the rule off, a section for a
 * whole file. These tests read from disk, so they need the source tree above the test binaries.
 */
namespace Shell.Tests.Architecture;

/// <summary>
/// The naming rules hold everywhere but for names fixed by compatibility, each exempted where it is
/// declared with a reason. A region left open would exempt the rest of its file without anyone
/// seeing it, and a whole-file section in .editorconfig would do the same for a file.
/// </summary>
public class NamingExemptionTests
{
    [Theory]
    [InlineData("#pragma warning disable IDE1006 // JSON keys\npublic int a_b;\n#pragma warning restore IDE1006\n", "")]
    [InlineData("    #pragma warning disable IDE1006 // one\n    int x;\n    #pragma warning restore IDE1006\n    #pragma warning disable IDE1006 // two\n    int y;\n    #pragma warning restore IDE1006", "")]
    [InlineData("#pragma warning disable IDE1006\nint a_b;\n#pragma warning restore IDE1006\n", "line 1: no reason given after the disable")]
    [InlineData("#pragma warning disable IDE1006 //   \nint a_b;\n#pragma warning restore IDE1006\n", "line 1: no reason given after the disable")]
    [InlineData("int a;\n#pragma warning disable IDE1006 // why\nint a_b;\n", "line 2: the region is never restored")]
    [InlineData("#pragma warning restore IDE1006\n", "line 1: a restore without a disable")]
    [InlineData("#pragma warning disable IDE1006 // a\n#pragma warning disable IDE1006 // b\n#pragma warning restore IDE1006\n", "line 2: a second disable inside the region opened at line 1")]
    [InlineData("#pragma warning disable CS0168\nint a;\n", "")]                 // other warnings are not this check's business
    [InlineData("#pragma warning disable IDE10060 // x\n", "")]               // nor another rule that starts alike
    public void A_region_needs_a_reason_and_an_end(string source, string expected)
    {
        // Joining the problems into one string checks their number, order and wording at once; an
        // empty expectation means that none were reported.
        Assert.Equal(expected, string.Join("; ", NamingExemptions.Problems(source)));
    }

    [Fact]
    public void Every_exemption_in_the_code_gives_a_reason_and_ends()
    {
        var problems = new List<string>();
        int regions = 0;
        foreach (var file in SourceFiles())
        {
            var text = File.ReadAllText(file);
            regions += text.Split('\n').Count(l => l.TrimStart().StartsWith("#pragma warning disable IDE1006", StringComparison.Ordinal));
            problems.AddRange(NamingExemptions.Problems(text).Select(p => Relative(file) + ": " + p));
        }
        Assert.True(regions > 0, "no exemption found: the files were not read");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_rules_warn_in_every_build_and_no_file_is_exempt_as_a_whole()
    {
        // The severity must sit under exactly this glob; if the section or the key is gone, the
        // lookup throws and the test fails.
        var sections = NamingExemptions.Sections(File.ReadAllText(Path.Combine(Root, ".editorconfig")));
        Assert.Equal("warning", sections["*.cs"]["dotnet_diagnostic.IDE1006.severity"]);
        Assert.Contains("<EnforceCodeStyleInBuild>true</EnforceCodeStyleInBuild>", File.ReadAllText(Path.Combine(Root, "Directory.Build.props")));

        var silenced = NamingExemptions.SilencedSections(File.ReadAllText(Path.Combine(Root, ".editorconfig")));
        Assert.Empty(silenced);
    }

    [Fact]
    public void A_section_that_silences_the_rule_is_found_and_one_that_warns_is_not()
    {
        // The commented header opens no section, B sets no severity, and C has spaces around the
        // line but none at the equals sign. A and C remain, in file order.
        const string config = "root = true\n[*.cs]\ndotnet_diagnostic.IDE1006.severity = warning\n# [src/Commented.cs]\n" +
            "[src/A.cs]\ndotnet_diagnostic.IDE1006.severity = none\n[src/B.cs]\nindent_size = 2\n[src/C.cs]\n  dotnet_diagnostic.IDE1006.severity=none  \n";
        Assert.Equal(new[] { "src/A.cs", "src/C.cs" }, NamingExemptions.SilencedSections(config));
    }

    private static IEnumerable<string> SourceFiles()
    {
        foreach (var top in new[] { "src", "tests", "tools", "bench" })
        {
            var dir = Path.Combine(Root, top);
            // A top folder that does not exist is skipped and does not fail the test.
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Relative(file);
                // Build output holds generated sources that nobody edits. The slashes match on
                // Windows too, because Relative has already replaced the backslashes.
                if (rel.Contains("/bin/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)) continue;
                yield return file;
            }
        }
    }

    private static string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test binaries to the first folder holding Shell.sln. Above the drive's
        // root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root (with Shell.sln) is not above the tests.");
    }
}
