/*
 * Exercises the zip and gzip helper with real archives in a temporary directory. The test runner
 * builds a new instance of the class for each case, so each case works in its own `_dir`, and
 * Dispose deletes it with all its content. Archive writes an input zip there with the entry names
 * taken as given, and the helper is then judged by the error text it returns, where an empty
 * string means success, and by what is found on disk. The gzip cases need no files.
 */
using System.Collections;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>The archive helper: extraction at once and over frames, packing, gzip texts.</summary>
public sealed class ZxZipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zxzip-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Null data writes an entry without content, which together with a trailing slash in the name
    /// makes a directory entry. The path is fixed, so a second call in one test would overwrite the
    /// first archive. The stream is disposed as the method returns, so the zip is complete and
    /// closed before the caller opens it.
    /// </summary>
    private string Archive(params (string Name, byte[]? Data)[] entries)
    {
        string path = Path.Combine(_dir, "a.zip");
        using var zip = new ZipOutputStream(File.Create(path));
        foreach (var (name, data) in entries)
        {
            zip.PutNextEntry(new ZipEntry(name));
            if (data is not null) zip.Write(data);
            zip.CloseEntry();
        }
        return path;
    }

    [Fact]
    public void Entry_by_entry_extraction_creates_directories_and_respects_overwrite()
    {
        string zip = Archive(("empty/", null), ("sub/a.txt", "new"u8.ToArray()));
        string output = Path.Combine(_dir, "out");
        Directory.CreateDirectory(Path.Combine(output, "sub"));
        File.WriteAllText(Path.Combine(output, "sub", "a.txt"), "old");

        // A file that is already there is skipped, not reported: the result is still the empty
        // string.
        Assert.Equal("", ZxZip.UnZip(zip, output, "", overWrite: false));
        Assert.True(Directory.Exists(Path.Combine(output, "empty")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(output, "sub", "a.txt")));

        Assert.Equal("", ZxZip.UnZip(zip, output, "", overWrite: true));
        Assert.Equal("new", File.ReadAllText(Path.Combine(output, "sub", "a.txt")));
    }

    [Fact]
    public void An_entry_that_leaves_the_target_directory_is_refused()
    {
        // From `out`, this name resolves to `escape.txt` directly in `_dir`, which is why the last
        // check looks there.
        string zip = Archive(("../escape.txt", "x"u8.ToArray()));
        string error = ZxZip.UnZip(zip, Path.Combine(_dir, "out"));
        Assert.Contains("leaves the target directory", error);
        Assert.False(File.Exists(Path.Combine(_dir, "escape.txt")));
    }

    [Fact]
    public void The_asynchronous_form_waits_after_the_threshold_and_ends_its_progress_at_one()
    {
        var big = new byte[300_000];
        new Random(3).NextBytes(big);
        string zip = Archive(("a.bin", big), ("b.bin", big), ("c.txt", "c"u8.ToArray()));
        // The threshold is static and outlives this test, so it is set back after the loop. Random
        // bytes hardly compress, so an entry exceeds 250,000 bytes in packed and unpacked form
        // alike.
        ZxZip.Threshold = 250_000;
        var progress = new List<float>();
        IEnumerator routine = ZxZip.UnZipAsync(zip, Path.Combine(_dir, "out"), "", true, progress.Add);
        int waits = 0;
        while (routine.MoveNext()) waits++;
        ZxZip.Threshold = 512000;
        // Each random entry is larger than the threshold: a wait follows each of them.
        Assert.Equal(2, waits);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(_dir, "out", "b.bin")));
    }

    [Fact]
    public void Packing_leaves_out_meta_and_manifest_names_and_unzips_back()
    {
        string source = Path.Combine(_dir, "pack");
        Directory.CreateDirectory(Path.Combine(source, "d"));
        File.WriteAllText(Path.Combine(source, "a.meta"), "m");
        File.WriteAllText(Path.Combine(source, "x.manifest"), "m");
        File.WriteAllText(Path.Combine(source, "d", "b.txt"), "b");
        // The target directory comes first, then the source folder, whose name becomes the
        // archive's: `pack` gives `zips/pack.zip`.
        Assert.Equal("", ZxZip.Zip(Path.Combine(_dir, "zips"), source));
        string output = Path.Combine(_dir, "unpacked");
        Assert.Equal("", ZxZip.Unzip(Path.Combine(_dir, "zips", "pack.zip"), output));
        Assert.Equal(new[] { "d/b.txt" }, Directory.GetFiles(output, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(output, f).Replace('\\', '/')));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain ASCII")]
    [InlineData("星际指挥部 — مرحبا")]
    public void Gzip_texts_round_trip(string text) => Assert.Equal(text, ZxZip.DecompressString(ZxZip.CompressString(text)));

    [Fact]
    public void Decompressing_text_that_is_not_base64_gzip_raises()
    {
        Assert.Throws<FormatException>(() => ZxZip.DecompressString("not base64!"));
        // These bytes are valid base64, so the decoding passes and the failure comes from the
        // missing gzip header.
        Assert.ThrowsAny<InvalidDataException>(() => ZxZip.DecompressString(Convert.ToBase64String("plain"u8.ToArray())));
    }
}
