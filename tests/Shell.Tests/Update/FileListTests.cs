/*
 * Runs the update code against a temporary folder, where "streaming" holds the packaged list and
 * "data" the writable one. A list's text is read by HotfixMetaInfo, compared with the current list
 * by GetUpdateList, and checked by FileListPath and FileListSignature. HotUpdate is then called as
 * a whole and judged by its callback, its exceptions, the files it leaves and whether a Downloader
 * appears in the scene. Tests that compare lists write the packaged _files.txt first, because it
 * is the current list until a writable one exists.
 */
using Shell.UI;
using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>The file list's text form, the comparison with the current list, and the paths a list may name.</summary>
public sealed class FileListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("file-list-").FullName;
    private readonly HeadlessHost _host;

    public FileListTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "streaming"));
        _host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data"), StreamingAssetsDir = Path.Combine(_dir, "streaming"), EchoLogToConsole = false, WritePlayerLog = false });
    }

    public void Dispose()
    {
        // The host goes first, as its data directory lies inside the folder deleted next.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private const string Digest = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// An entry is finished by a line feed or by the end of the text directly after its size. So
    /// "15" at the very end counts, while "15 " ends on a blank and its entry is lost. Blanks are
    /// dropped inside fields too, which turns "1 2" into 12. In "a|x|y|3" the field before the last
    /// bar wins, so the digest is "y".
    /// </summary>
    public static TheoryData<string, string, string[]> Texts => new()
    {
        { "no final newline keeps the last entry", $"a|{Digest}|15", new[] { $"a {Digest} 15" } },
        { "a blank after the size drops the unfinished entry", $"a|{Digest}|15 ", Array.Empty<string>() },
        { "carriage returns are ignored", $"a|{Digest}|1\r\nb|{Digest}|2\r\n", new[] { $"a {Digest} 1", $"b {Digest} 2" } },
        { "blanks and tabs inside fields are ignored", $" dir/a b |\t{Digest}| 1 2\n", new[] { $"dir/ab {Digest} 12" } },
        { "a third bar overwrites the digest", "a|x|y|3\n", new[] { "a y 3" } },
        { "empty text", "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_reader_follows_the_text_form(string _, string text, string[] expected)
    {
        var read = HotfixMetaInfo.ToList(text).Select(e => $"{e.Path} {e.Md5} {e.Size}").ToArray();
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The last row fails because of its empty line: the second line feed closes an entry that has
    /// no size. The exception leaves the caller with no partial list.
    /// </summary>
    [Theory]
    [InlineData("a|x|\n")]
    [InlineData("a|x|12k\n")]
    [InlineData("a|x|-1\n")]
    [InlineData("a|x|1\n\n")]
    public void A_size_that_is_not_a_decimal_number_fails_the_whole_reading(string text) =>
        Assert.Contains("is not a decimal number", Assert.Throws<FormatException>(() => HotfixMetaInfo.ToList(text)).Message);

    /// <summary>
    /// The text is all digits, so it passes the check for a decimal number and fails on its range,
    /// with a message that names both the size and the path.
    /// </summary>
    [Fact]
    public void A_size_beyond_the_largest_says_it_is_too_large() =>
        Assert.Contains("'99999999999' of 'a' is too large", Assert.Throws<FormatException>(() => HotfixMetaInfo.ToList("a|x|99999999999\n")).Message);

    [Fact]
    public void Written_lists_read_back_the_same_and_end_every_line()
    {
        var entries = HotfixMetaInfo.ToList($"AssetBundle/a.abf|{Digest}|10\nb|{Digest}|0\n");
        string text = HotfixMetaInfo.ToString(entries);
        Assert.Equal($"AssetBundle/a.abf|{Digest}|10\nb|{Digest}|0\n", text);
        // The doubled text names each path twice, which a dictionary keyed by path cannot hold.
        Assert.Throws<ArgumentException>(() => HotfixMetaInfo.ToDictionary(text + text));
    }

    [Fact]
    public void The_update_list_holds_changed_and_new_paths_and_the_merged_list_keeps_old_order_and_dropped_paths()
    {
        File.WriteAllText(Path.Combine(_dir, "streaming", "_files.txt"), "keep|k1|1\nchange|c1|2\ndropped|d1|3\n");
        // "keep" has the same digest and is left out; "new" and "change" come in the order of the
        // incoming list. The merged text starts from the current list, replaces the line of
        // "change" in place, keeps "dropped" although the incoming list lacks it, and appends
        // "new".
        var (updates, merged) = HotUpdateManager.GetUpdateList("new|n1|4\nchange|c2|5\nkeep|k1|1\n");
        Assert.Equal(new[] { "new", "change" }, updates.Select(u => u.Path));
        Assert.Equal("keep|k1|1\nchange|c2|5\ndropped|d1|3\nnew|n1|4\n", merged);

        // The writable list, once there, is the current one.
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "_files.txt"), merged);
        // Only the merged list knows "new", so an empty result shows that the packaged list is no
        // longer used. The paths missing from the incoming list cause no update either.
        Assert.Empty(HotUpdateManager.GetUpdateList("new|n1|4\n").Updates);
    }

    [Fact]
    public void An_update_equal_to_the_current_list_only_sets_the_version()
    {
        File.WriteAllText(Path.Combine(_dir, "streaming", "_files.txt"), "a|m|1\n");
        ShellSettings.Set(FileListSignature.PublicKeySetting, "");
        string? error = null;
        // Nothing differs, so the callback is called before HotUpdate returns, with an empty error
        // for success. No writable list is created.
        HotUpdateManager.Instance.HotUpdate(new P_UpdateData { data = "a|m|1\n", newver = "1.11.0.3", force = 0 }, (e, _) => error = e);
        Assert.Equal("", error);
        Assert.Equal("1.11.0.3", VersionManager.GetVersionFromFile());
        Assert.False(File.Exists(Path.Combine(_dir, "data", "_files.txt")));
    }

    [Theory]
    [InlineData(2_399_999, false)]
    [InlineData(2_400_000, true)]
    public void On_mobile_data_an_update_of_2_400_000_bytes_or_more_asks_first(int size, bool asks)
    {
        // With an empty packaged list the single file counts in full, so the download size equals
        // the size in the row.
        File.WriteAllText(Path.Combine(_dir, "streaming", "_files.txt"), "");
        ShellSettings.Set(FileListSignature.PublicKeySetting, "");
        Reachability.Override(NetworkReachability.ReachableViaCarrierDataNetwork);
        string? error = null;
        HotUpdateManager.Instance.HotUpdate(new P_UpdateData { data = $"AssetBundle/a.abf|{Digest}|{size}\n", newver = "1.11.0.3", url_hotfix = "http://127.0.0.1:1", force = 0 }, (e, _) => error = e);
        var ask = Alert.root?.GameObject.GetComponentsInChildren<Shell.UI._AlertYesNo>().SingleOrDefault();
        Assert.Equal(asks, ask is not null);
        // Question and download exclude each other: below the limit the Downloader starts at once,
        // from the limit on it must wait for the answer.
        Assert.Equal(!asks, Engine.SceneManager.ActiveScene.GetRootGameObjects().Any(g => g.GetComponentInChildren<Downloader>() is not null));
        if (!asks) return;
        Assert.Equal("New version found: 1.11.0.3\nFiles to update: 1\nDownload size: " + GLobal.NumFormat_3(size) + "B", ask!.AlertText!.Value);
        // Answering no ends the update through the same callback, with "user cancel" as its error.
        ask._btnNo!.OnClick.Invoke();
        Assert.Equal("user cancel", error);
    }

    /// <summary>
    /// Each path is paired with a word from the reason that Problem must give, so a path refused
    /// for a different reason fails the test.
    /// </summary>
    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "/etc/passwd", "absolute" },
        { "../outside", "contains '..'" },
        { "AssetBundle/../../x", "contains '..'" },
        { "C:/x", "drive letter" },
        { "AssetBundle\\x.abf", "backslash" },
        { "a\0b", "NUL" },
        { "a//b", "empty" },
        { "", "empty" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void Paths_that_could_write_outside_the_data_directory_are_refused(string path, string reason)
    {
        Assert.Contains(reason, FileListPath.Problem(path));
        var e = Assert.Throws<InvalidDataException>(() => FileListPath.CheckAll(new[] { new HotfixMetaInfo { Path = "ok/a.abf" }, new HotfixMetaInfo { Path = path } }));
        Assert.Contains("refused", e.Message);
    }

    /// <summary>
    /// A path passes if it lies below "AssetBundle/" or is named exactly by the packaged list. The
    /// folder name alone does not pass, nor does another file beside a listed one, and the
    /// comparison minds case: "assetbundle/x.abf" is refused.
    /// </summary>
    public static TheoryData<string, bool> ContentPaths => new()
    {
        { "AssetBundle/code/hotfix.abf", true },
        { "Logo/brand.png", true },          // named by the packaged list
        { "prefs.json", false },             // the settings store
        { "keys/login.key", false },         // key folder of the password store
        { "credentials/loginPassword", false },
        { "Player.log", false },
        { "_files.txt", false },             // the list itself
        { "w38.db", false },
        { "AssetBundle", false },
        { "assetbundle/x.abf", false },
        { "Logo/other.png", false },
    };

    [Theory]
    [MemberData(nameof(ContentPaths))]
    public void Only_paths_under_the_bundle_folder_or_named_by_the_packaged_list_pass_even_without_a_signature_key(string path, bool passes)
    {
        File.WriteAllText(Path.Combine(_dir, "streaming", "_files.txt"), $"AssetBundle/code/hotfix.abf|{Digest}|5\nLogo/brand.png|{Digest}|7\n");
        ShellSettings.Set(FileListSignature.PublicKeySetting, "");
        // The first entry is acceptable by itself, so the verdict depends on the second, and one
        // bad path is enough to refuse the whole list.
        var entries = new[] { new HotfixMetaInfo { Path = "AssetBundle/ok.abf", Md5 = Digest, Size = 1 }, new HotfixMetaInfo { Path = path, Md5 = Digest, Size = 1 } };
        if (passes)
        {
            FileListPath.CheckAll(entries);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => FileListPath.CheckAll(entries));
        Assert.Equal($"The file list is refused: the path '{path}' is not content the shell installs (only files under 'AssetBundle/' and those of the packaged list).", e.Message);
        // Refused before any request: the update reports the refusal and starts no download.
        Assert.Throws<InvalidDataException>(() => HotUpdateManager.Instance.HotUpdate(
            new P_UpdateData { data = $"{path}|{Digest}|1\n", newver = "1.11.0.3", url_hotfix = "http://127.0.0.1:1", force = 0 }, (_, _) => { }));
        Assert.DoesNotContain(Engine.SceneManager.ActiveScene.GetRootGameObjects(), g => g.GetComponentInChildren<Downloader>() is not null);
    }

    /// <summary>
    /// Problem judges only the form of a path. Two dots count when they make up a whole segment, so
    /// "c..d" passes, and "_files.txt" passes here although CheckAll refuses it as content.
    /// </summary>
    [Theory]
    [InlineData("AssetBundle/code/hotfix.abf")]
    [InlineData("a.b/c..d/e")]
    [InlineData("_files.txt")]
    public void Ordinary_relative_paths_pass(string path) => Assert.Null(FileListPath.Problem(path));

    [Fact]
    public void A_list_signature_verifies_only_the_list_it_was_made_for_and_a_configured_key_requires_one()
    {
        using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        string list = $"a|{Digest}|1\n";
        string sig = FileListSignature.Sign(list, key.ExportPkcs8PrivateKeyPem());
        string pub = key.ExportSubjectPublicKeyInfoPem();
        Assert.True(FileListSignature.Verify(list, sig, pub));
        Assert.False(FileListSignature.Verify(list + "b|x|2\n", sig, pub));
        // A signature that cannot be decoded gives false, not an exception.
        Assert.False(FileListSignature.Verify(list, "not base64!", pub));

        ShellSettings.Set(FileListSignature.PublicKeySetting, pub);
        // Check returns nothing; passing means that it does not throw.
        FileListSignature.Check(list, sig);
        Assert.Contains("no signature", Assert.Throws<InvalidDataException>(() => FileListSignature.Check(list, "")).Message);
        // The signature covers the text and not the entries read from it, so one added blank
        // breaks it, even though the reader would ignore that blank.
        Assert.Contains("does not match", Assert.Throws<InvalidDataException>(() => FileListSignature.Check(list + " ", sig)).Message);

        // Old servers without signatures keep working when no key is set.
        ShellSettings.Set(FileListSignature.PublicKeySetting, "");
        FileListSignature.Check(list, null);
    }
}
