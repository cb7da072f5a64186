using System.Security.Cryptography;
using System.Text;
using DevServer.Update;

namespace Net.Tests;

/// <summary>Publishing refuses an existing version unless forced and a version below the latest, saying why.</summary>
public sealed class PublishCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("publish-checks-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A content build of one file whose bytes are <paramref name="text"/>.</summary>
    private string Build(string text)
    {
        string build = Path.Combine(_dir, "build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(build, "AssetBundle"));
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(build, "AssetBundle", "a.abf"), bytes);
        // One line per file: path, lower-case MD5 in hex and length in bytes, split by bars. The
        // text "first" gives a length of 5.
        File.WriteAllText(Path.Combine(build, "_files.txt"), $"AssetBundle/a.abf|{Convert.ToHexStringLower(MD5.HashData(bytes))}|{bytes.Length}\n");
        return build;
    }

    private (int Code, string Error) Publish(string version, string content, bool force = false)
    {
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when the command throws.
        var was = Console.Error;
        Console.SetError(error);
        try
        {
            var args = new List<string> { "--from", Build(content), "--version", version, "--files", Path.Combine(_dir, "files") };
            if (force) args.Add("--force");
            // Tuple parts are evaluated from left to right, so the command has finished before its
            // error text is read.
            return (PublishCommand.Run(args.ToArray(), Path.Combine(_dir, "unused")), error.ToString());
        }
        finally { Console.SetError(was); }
    }

    private string Published(string version) => File.ReadAllText(Path.Combine(_dir, "files", version, "AssetBundle", "a.abf"));

    private string? Latest => new PublishedVersions(Path.Combine(_dir, "files")).Latest();

    public static TheoryData<string, string, bool, int, string?> Cases => new()
    {
        // second version after 1.2.0.5, forced, exit code, what the refusal says
        { "1.2.0.6", "higher", false, 0, null },
        { "1.2.0.10", "higher by number, not by text", false, 0, null },
        { "1.2.0.5", "the same again", false, 1, "1.2.0.5 is already published: clients on 1.2.0.5 would never get the change" },
        { "1.2.0.5", "the same, forced", true, 0, null },
        { "1.2.0.4", "lower", false, 1, "1.2.0.4 is lower than the latest published version 1.2.0.5" },
        { "1.1.9.9", "lower, forced", true, 1, "would become the latest and move clients backwards" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_second_publish(string version, string what, bool force, int expected, string? refusal)
    {
        Assert.Equal(0, Publish("1.2.0.5", "first").Code);
        var (code, error) = Publish(version, what, force);
        Assert.Equal(expected, code);
        if (refusal is null)
        {
            // The description of the case is also the content of the build, so the file itself
            // tells which build is published.
            Assert.Equal(what, Published(version));
            Assert.Equal(version, Latest);
        }
        else
        {
            Assert.Contains("publish refused: ", error);
            Assert.Contains(refusal, error);
            // Nothing changed: the first build stays published and latest.
            Assert.Equal("first", Published("1.2.0.5"));
            Assert.Equal("1.2.0.5", Latest);
        }
    }
}
