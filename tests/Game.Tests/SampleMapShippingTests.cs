/*
 * Checks where the sample map is shipped, in two ways. One test inspects the game's build output
 * on disk: no separate assembly, no mention in the dependency list, but an entry in the module
 * bundle. The other runs the game on the world-map page and looks for the message naming the
 * bundle as the source. The first needs src/Game built in the same configuration as the tests.
 */
namespace Game.Tests;

/// <summary>The executable does not carry the sample map: it travels in the game module's bundle, and the world-map page reads it from there.</summary>
public sealed class SampleMapShippingTests
{
    private static string GameOutput()
    {
        // Climbs from the test binaries to the directory holding Shell.sln; above the root, Parent
        // is null and the search fails with an exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("Shell.sln not found above the tests");
        // A path containing /Release/ selects that configuration and anything else means Debug.
        // Backslashes are turned first so that Windows paths match too.
        string configuration = AppContext.BaseDirectory.Replace('\\', '/').Contains("/Release/") ? "Release" : "Debug";
        return Path.Combine(dir.FullName, "src", "Game", "bin", configuration, "net10.0");
    }

    [Fact]
    public void The_game_build_output_has_no_sample_map_and_its_module_bundle_has_it()
    {
        string output = GameOutput();
        Assert.True(File.Exists(Path.Combine(output, "Game.dll")), "the game is not built at " + output);
        Assert.False(File.Exists(Path.Combine(output, "SampleMap.dll")));
        Assert.DoesNotContain("SampleMap", File.ReadAllText(Path.Combine(output, "Game.deps.json")));
        var names = Engine.AssetBundle.AssetNamesInFile(Path.Combine(output, "StreamingAssets", "AssetBundle", "code", "hotfix.abf"), 0);
        Assert.Contains("SampleMap.dll", names);
    }

    [Fact]
    public void The_world_map_page_reads_the_sample_map_from_the_packaged_module_bundle()
    {
        string data = Directory.CreateTempSubdirectory("map-from-bundle-").FullName;
        var (code, output) = GameProcess.Run("--headless", "--scene", "world-map", "--frames", "5", "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("SampleMap is read from the packaged game module bundle (code/hotfix.abf).", output);
        Assert.DoesNotContain("Exception", output);
    }
}
