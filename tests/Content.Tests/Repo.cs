/*
 * Finds the repository root once, by walking up from the test binaries, and builds the content,
 * rules and module paths from it, so tests do not depend on the working directory.
 */
namespace Content.Tests;

/// <summary>Paths in the repository the tests build from.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content", "bundles");
    public static string Rules => Path.Combine(Root, "content", "bundle-rules.txt");

    /// <summary>The built game module (src/HotFix) or the failing one (tests/ThrowingModule).</summary>
    public static string Module(string project) =>
        Path.Combine(Root, project, "bin", Configuration, "net10.0", "HotFix.dll");

    /// <summary>
    /// Taken from the tests' own output path, so the module comes from the same configuration; any
    /// path without a Release folder counts as Debug.
    /// </summary>
    private static string Configuration => AppContext.BaseDirectory.Replace('\\', '/').Contains("/Release/") ? "Release" : "Debug";

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root (with Shell.sln) is not above the tests.");
    }

    public static string TempDir(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>
    /// Creates folders only for files it copies, so empty ones are left out. An existing target
    /// file makes File.Copy throw.
    /// </summary>
    public static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
