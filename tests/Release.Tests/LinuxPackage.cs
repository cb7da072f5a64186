/*
 * Runs the packaging script through bash in the fixture's constructor, keeps what it printed and
 * the archive it made, and unpacks that archive on request. Any failure there throws, so the tests
 * of the collection fail with the script's output instead of running against a missing package.
 */
using System.Diagnostics;

namespace Release.Tests;

/// <summary>
/// The linux-x64 player package, built once per test run with the README's packaging command
/// (tools/package-release.sh) and shared by the tests that unpack it.
/// </summary>
public sealed class LinuxPackage : IDisposable
{
    public const string DirectoryUrl = "https://directory.example.test";

    private readonly string _out = Directory.CreateTempSubdirectory("release-package-").FullName;

    public LinuxPackage()
    {
        RepositoryRoot = FindRoot();
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(RepositoryRoot, "tools", "package-release.sh"), "--runtime", "linux-x64", "--directory-url", DirectoryUrl, "--out", _out })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; if one pipe filled up unread, the script
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            // Bash starts further processes, so the whole tree is ended and not just the shell.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Packaging did not finish within ten minutes.");
        }
        Output = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException("Packaging failed:\n" + Output);
        // The middle of the name varies, hence the pattern. Single throws unless exactly one
        // archive matches.
        Archive = Directory.GetFiles(_out, "SpaceShell-*-linux-x64.tar.gz").Single();
    }

    public string RepositoryRoot { get; }

    /// <summary>What the packaging command printed (the size line among it).</summary>
    public string Output { get; }

    public string Archive { get; }

    /// <summary>Unpacks the archive with tar into a new empty folder, as a player would; returns the game's folder.</summary>
    public string UnpackFresh()
    {
        var into = Directory.CreateTempSubdirectory("player-machine-").FullName;
        var psi = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-xzf", Archive, "-C", into }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return Directory.GetDirectories(into).Single();
    }

    private static string FindRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds Shell.sln, so the
        // result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository (Shell.sln) was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail the
        // test run.
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class LinuxPackageCollection : ICollectionFixture<LinuxPackage>
{
    /// <summary>
    /// A constant, because the collection attributes need the name at compile time.
    /// </summary>
    public const string Name = "linux package";
}
