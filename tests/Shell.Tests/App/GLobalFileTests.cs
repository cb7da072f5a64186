/*
 * Checks the GLobal file helpers: deleting and copying directory trees, and reading packaged
 * files. The tree tests work under _root, a folder with a random name that the constructor makes
 * and Dispose removes; Write fills it. The packaged tests write under the host's
 * StreamingAssetsPath instead, and pass a flag that decides whether a missing file throws or gives
 * null.
 */
using System.Text;

namespace Shell.Tests.App;

public class GLobalFileTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shell-files-" + Guid.NewGuid().ToString("N"));

    public GLobalFileTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private string Write(string relative, string content)
    {
        string path = Path.Combine(_root, relative);
        // WriteAllText does not create folders, so the parents are made first; a name such as
        // from/sub/deep/leaf.txt then needs one call.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void DeleteDir_removes_everything_and_ignores_a_missing_directory()
    {
        Write("victim/a.txt", "a");
        Write("victim/sub/b.txt", "b");
        GLobal.DeleteDir(Path.Combine(_root, "victim"));
        Assert.False(Directory.Exists(Path.Combine(_root, "victim")));
        GLobal.DeleteDir(Path.Combine(_root, "never-there"));
    }

    [Fact]
    public void CopyDir_copies_recursively_and_replaces_files()
    {
        Write("from/top.txt", "new top");
        Write("from/sub/deep/leaf.txt", "leaf");
        Write("from/empty/.keep", "");
        // The target holds one file that clashes with the source and one that does not, to show
        // that copying replaces the first and leaves the second alone.
        Write("to/top.txt", "old top");
        Write("to/untouched.txt", "stay");

        GLobal.CopyDir(Path.Combine(_root, "from"), Path.Combine(_root, "to"));

        Assert.Equal("new top", File.ReadAllText(Path.Combine(_root, "to/top.txt")));
        Assert.Equal("leaf", File.ReadAllText(Path.Combine(_root, "to/sub/deep/leaf.txt")));
        Assert.True(File.Exists(Path.Combine(_root, "to/empty/.keep")));
        Assert.Equal("stay", File.ReadAllText(Path.Combine(_root, "to/untouched.txt")));
    }

    [Fact]
    public void CopyDir_copies_symbolic_links_as_links_without_following_them_out_of_the_tree_or_round_a_loop()
    {
        Write("outside/secret.txt", "not to be copied");
        Write("from/sub/leaf.txt", "leaf");
        Write("from/z-last.txt", "copied after the links");
        Directory.CreateSymbolicLink(Path.Combine(_root, "from/out"), Path.Combine(_root, "outside"));
        // Relative to from/sub, the target .. is from itself, so following the link would lead
        // through sub/loop/sub/loop without end.
        Directory.CreateSymbolicLink(Path.Combine(_root, "from/sub/loop"), "..");
        File.CreateSymbolicLink(Path.Combine(_root, "from/secret-link.txt"), Path.Combine(_root, "outside/secret.txt"));
        // There is no target to open, so this link can be copied only by its stored text.
        File.CreateSymbolicLink(Path.Combine(_root, "from/dangling.txt"), "no-such-file");
        Directory.CreateDirectory(Path.Combine(_root, "to"));
        var log = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => log.Add(m);

        GLobal.CopyDir(Path.Combine(_root, "from"), Path.Combine(_root, "to"));

        Assert.Equal("leaf", File.ReadAllText(Path.Combine(_root, "to/sub/leaf.txt")));
        Assert.Equal("copied after the links", File.ReadAllText(Path.Combine(_root, "to/z-last.txt")));
        Assert.Equal(Path.Combine(_root, "outside"), new DirectoryInfo(Path.Combine(_root, "to/out")).LinkTarget);
        Assert.Equal("..", new DirectoryInfo(Path.Combine(_root, "to/sub/loop")).LinkTarget);
        Assert.Equal("no-such-file", new FileInfo(Path.Combine(_root, "to/dangling.txt")).LinkTarget);
        Assert.NotNull(new FileInfo(Path.Combine(_root, "to/secret-link.txt")).LinkTarget);
        // Nothing from outside the tree became a real file or folder of the copy.
        var realEntries = Directory.EnumerateFileSystemEntries(Path.Combine(_root, "to"), "*",
            new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).ToList();
        // The listing skips reparse points, so links are neither listed nor entered, and the loop
        // cannot trap it. Finding leaf.txt proves the listing is not empty, without which the next
        // check would mean nothing.
        Assert.Contains(realEntries, p => p.EndsWith("leaf.txt"));
        Assert.DoesNotContain(realEntries, p => p.Contains("secret"));
        // The four are out, loop, secret-link.txt and dangling.txt. They are counted before the
        // second copy because the handler keeps adding to the same list.
        Assert.Equal(4, log.Count(m => m.StartsWith("CopyDir: copied the symbolic link")));

        // Copying again over the links replaces them.
        GLobal.CopyDir(Path.Combine(_root, "from"), Path.Combine(_root, "to"));
        Assert.Equal("..", new DirectoryInfo(Path.Combine(_root, "to/sub/loop")).LinkTarget);
    }

    [Fact]
    public void CopyDir_needs_an_existing_target()
    {
        Write("from/a.txt", "a");
        // CopyDir makes subfolders but not the top target, which the caller has to create.
        Assert.Throws<DirectoryNotFoundException>(() => GLobal.CopyDir(Path.Combine(_root, "from"), Path.Combine(_root, "nowhere")));
    }

    [Fact]
    public void Packaged_plain_file_is_read()
    {
        string dir = Application.StreamingAssetsPath;
        Directory.CreateDirectory(Path.Combine(dir, "cfg"));
        File.WriteAllBytes(Path.Combine(dir, "cfg/data.bin"), new byte[] { 1, 2, 3 });
        // UTF8Encoding(true) puts a byte order mark in front; the expected text has none, so the
        // reader must strip it.
        File.WriteAllText(Path.Combine(dir, "cfg/note.txt"), "版本 1.0", new UTF8Encoding(true));

        Assert.Equal(new byte[] { 1, 2, 3 }, GLobal.LoadFileFromStreamingAssets("cfg/data.bin", true));
        Assert.Equal("版本 1.0", GLobal.LoadFileTextFromStreamingAssets("cfg/note.txt", true));
    }

    [Fact]
    public void Missing_packaged_file_is_empty_unless_it_must_exist()
    {
        Assert.Null(GLobal.LoadFileFromStreamingAssets("missing.bin", false));
        Assert.Null(GLobal.LoadFileTextFromStreamingAssets("missing.txt", false));

        var ex = Assert.Throws<FileNotFoundException>(() => GLobal.LoadFileFromStreamingAssets("missing.bin", true));
        Assert.Equal($"The file {Application.StreamingAssetsPath}/missing.bin is not exists", ex.Message);
        Assert.Throws<FileNotFoundException>(() => GLobal.LoadFileTextFromStreamingAssets("missing.txt", true));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("cfg/../../outside.txt")]
    public void Packaged_file_names_cannot_leave_the_packaged_directory(string name)
    {
        string dir = Application.StreamingAssetsPath;
        Directory.CreateDirectory(dir);
        // The file really exists beside the packaged directory, so the exception comes from the
        // name and not from a missing file. In the second name, cfg/.. leads back to the packaged
        // directory and the next .. leaves it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir)!, "outside.txt"), "not packaged");
        // The false flag excuses only a missing file; a name that leaves the directory throws
        // regardless.
        var ex = Assert.Throws<ArgumentException>(() => GLobal.LoadFileFromStreamingAssets(name, false));
        Assert.Contains("packaged directory", ex.Message);
    }
}
