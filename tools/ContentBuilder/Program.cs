/*
 * Reads the options, runs one ContentBuild and reports the result on the console. The exit code is
 * 0 for success or help, 1 for content that cannot be built and 2 for wrong usage.
 */
using ContentBuilder;

const string usage = "usage: ContentBuilder --content <folder> --rules <file> --out <folder> [--module <HotFix.dll>] [--sign-key <private key .pem>]";
string? content = null, rules = null, output = null, module = null, signKey = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop does not take it for an option. At the end of the
    // arguments it gives null, which counts as not given.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--content": content = Next(); break;
        case "--rules": rules = Next(); break;
        case "--out": output = Next(); break;
        case "--module": module = Next(); break;
        case "--sign-key": signKey = Next(); break;
        case "-h" or "--help": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine("unknown option " + args[i]); Console.Error.WriteLine(usage); return 2;
    }
}
if (content is null || rules is null || output is null)
{
    Console.Error.WriteLine(usage);
    return 2;
}
// Only ContentException becomes a one-line error; other exceptions end the program with their
// stack trace.
try
{
    var report = new ContentBuild { ContentRoot = content, RulesFile = rules, OutputDir = output, ModulePath = module, SigningKeyFile = signKey }.Run();
    Console.WriteLine($"ContentBuilder: {report.Bundles.Count} bundles, {report.Written.Count} written"
                      + (report.Written.Count > 0 ? " (" + string.Join(", ", report.Written) + ")" : "")
                      + (report.Deleted.Count > 0 ? $", {report.Deleted.Count} removed" : ""));
    return 0;
}
catch (ContentException e)
{
    // The MSBuild-style line makes the build show it as an error at the file.
    Console.Error.WriteLine($"{e.File}: error CONTENT: {e.Reason}");
    return 1;
}
