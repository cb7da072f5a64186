/*
 * Turns a published game folder into a player package, working in that folder itself: it adds the
 * content, settings and readme, removes top-level symbols, checks the result and archives it. The
 * exit code is 0 on success, 1 when the check finds forbidden files, and 2 for bad arguments or a
 * handled error. A run that fails midway leaves the folder partly changed.
 */
using ReleasePackager;

// Usage: ReleasePackager --publish DIR --content DIR --runtime RID --settings FILE --overlay FILE
//                        --directory-url URL --version V --archive FILE
var options = new Dictionary<string, string>(StringComparer.Ordinal);
// Arguments are read in pairs and a repeated option keeps its last value. A final option without a
// value is not stored, so Need reports it as missing if it is required.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine("Unexpected argument: " + args[i]); return 2; }
    options[args[i][2..]] = args[i + 1];
}
string Need(string name) => options.TryGetValue(name, out var v) && v.Length > 0 ? v : throw new ArgumentException("Missing --" + name);

try
{
    var folder = Path.GetFullPath(Need("publish"));
    var runtime = Need("runtime");
    var version = Need("version");

    // The content bundles built once for every package.
    var content = Path.GetFullPath(Need("content"));
    foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
    {
        // The path below the content folder is kept: "AssetBundle/x" lands in
        // "StreamingAssets/AssetBundle/x".
        var target = Path.Combine(folder, "StreamingAssets", Path.GetRelativePath(content, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, overwrite: true);
    }

    var settings = ReleaseSettings.Build(ReleaseSettings.Read(Need("settings")), ReleaseSettings.Read(Need("overlay")), Need("directory-url"));
    File.WriteAllText(Path.Combine(folder, "shell.settings.json"), ReleaseSettings.Write(settings));
    File.WriteAllText(Path.Combine(folder, PlayerText.FileName), PlayerText.For(runtime, "Space Shell", version));
    // Debug symbols stay with the build, not with players.
    foreach (var pdb in Directory.EnumerateFiles(folder, "*.pdb", SearchOption.TopDirectoryOnly)) File.Delete(pdb);

    // The check comes after the last change to the folder and before the archive, so it also
    // covers the settings and readme just written.
    var problems = PackageCheck.Problems(folder);
    if (problems.Count > 0)
    {
        foreach (var p in problems) Console.Error.WriteLine("Not for players: " + p);
        return 1;
    }

    var archive = Path.GetFullPath(Need("archive"));
    PackageArchive.Create(folder, archive, runtime);
    long unpacked = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"{runtime}: {Path.GetFileName(archive)} {Mib(new FileInfo(archive).Length)} (unpacked {Mib(unpacked)})");
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or System.Text.Json.JsonException)
{
    // Only the message is printed for these expected failures; other exception types end the
    // program unhandled.
    Console.Error.WriteLine(e.Message);
    return 2;
}

// 1048576 is 1024 * 1024, so 1572864 bytes print as 1.5 MiB, with the current culture's decimal
// separator.
static string Mib(long bytes) => $"{bytes / 1048576.0:0.0} MiB";
