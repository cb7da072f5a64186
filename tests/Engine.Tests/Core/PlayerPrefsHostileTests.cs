/*
 * Puts the PlayerPrefs store in front of damaged files, unwritable paths, awkward text and
 * interrupted saves, and checks what it reports, refuses and keeps. Each test makes its own folder
 * with NewDir and opens a host on it with HostAt. Opening the host loads prefs.json and disposing
 * it writes pending changes, so a second host on the same folder reads back what the first one
 * stored. PlayerPrefs is static, so within a test the hosts follow one another and do not overlap.
 */
using System.Diagnostics;

namespace Engine.Tests.Core;

/// <summary>The settings store facing files and values that an unlucky player or an attacker leaves behind.</summary>
public sealed class PlayerPrefsHostileTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "prefs-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// With log set to false there is no Player.log to read, so such tests check stored values or
    /// listen to EngineLog instead of calling Warnings.
    /// </summary>
    private static HeadlessHost HostAt(string dir, bool log = true) =>
        new(new HostOptions { DataDir = dir, EchoLogToConsole = false, WritePlayerLog = log });

    /// <summary>
    /// Called after the host is disposed, so that the log is complete and closed.
    /// </summary>
    private static string[] Warnings(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "Player.log")).Where(l => l.Contains("Settings")).ToArray();

    [Fact]
    public void A_settings_path_that_is_a_directory_is_reported_once_and_never_throws()
    {
        var dir = NewDir();
        var prefs = Path.Combine(dir, "prefs.json");
        // A directory with the file's name can be neither read as settings nor replaced by a saved
        // file.
        Directory.CreateDirectory(prefs);
        using (var host = HostAt(dir))
        {
            Assert.Contains("is a directory", PlayerPrefs.LastLoadProblem);
            PlayerPrefs.SetString("a", "b");
            host.Run(5);
            // An explicit Save passes the failure to its caller, while running frames, quitting
            // and disposing must get by without an exception.
            Assert.Throws<IOException>(PlayerPrefs.Save);
            Application.Quit();
        }
        Assert.True(Directory.Exists(prefs));
        Assert.False(File.Exists(prefs + ".tmp"));
        var lines = Warnings(dir);
        Assert.Single(lines, l => l.Contains("start from defaults") && l.Contains("is a directory"));
        // One line in total, although the change stays unsaved through five frames, the explicit
        // Save and the shutdown.
        Assert.Single(lines, l => l.Contains("could not be saved"));
    }

    [Fact]
    public void A_huge_settings_file_is_refused_like_a_corrupt_one()
    {
        var dir = NewDir();
        var prefs = Path.Combine(dir, "prefs.json");
        using (var f = File.Create(prefs)) f.SetLength(1_100_000_000); // sparse: costs no disk
        using (HostAt(dir))
        {
            Assert.Equal("none", PlayerPrefs.GetString("a", "none"));
            Assert.NotNull(PlayerPrefs.LastCorruptCopy);
            Assert.Contains("more than", PlayerPrefs.LastLoadProblem);
            PlayerPrefs.SetString("a", "fresh");
        }
        // The oversized file was set aside under a corrupt name, which frees prefs.json for the
        // new save. Single also checks that exactly one such copy was made before it is deleted.
        Assert.Contains("fresh", File.ReadAllText(prefs));
        File.Delete(Directory.GetFiles(dir, "prefs.json.corrupt-*").Single());
        Assert.Single(Warnings(dir), l => l.Contains("start from defaults"));
    }

    [SkippableFact]
    public void A_read_only_data_directory_starts_with_defaults_and_logs_the_save_failure_once()
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ broken");
        // An immutable directory allows no entry to be created, renamed or removed. Setting the
        // flag needs privileges and file system support, so the test is skipped where that fails.
        Skip.IfNot(Chattr(dir, "+i"), "the file system cannot make a directory immutable here");
        try
        {
            var messages = new List<string>();
            using (var host = HostAt(dir, log: false))
            {
                // The broken file cannot be set aside here, so there is no corrupt copy, but the
                // load problem must still be reported.
                Assert.Null(PlayerPrefs.LastCorruptCopy);
                Assert.NotNull(PlayerPrefs.LastLoadProblem);
                // Subscribed after the host has started, so the list holds no messages from
                // loading, only those from the failed saves.
                EngineLog.MessageReceived += (m, _, _) => messages.Add(m);
                PlayerPrefs.SetInt("x", 1);
                host.Run(10);
                Application.Quit();
            }
            Assert.Single(messages, m => m.Contains("could not be saved"));
            Assert.Equal("{ broken", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally { Chattr(dir, "-i"); }
    }

    /// <summary>
    /// Returns false both when the command exits with an error and when it cannot be started at
    /// all. The caller must clear the flag again in a finally block, or the folder could not be
    /// removed later.
    /// </summary>
    private static bool Chattr(string path, string flag)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", $"{flag} \"{path}\"") { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Covers control characters, JSON escapes, line ends, surrogate pairs and noncharacters; none
    /// holds a lone surrogate, which the setters refuse.
    /// </summary>
    public static TheoryData<string> StorableTexts => new()
    {
        "plain", "", "含有中文的设置", "emoji 👍🏽 whole", "\0 nul and \u001f control", "quote \" back \\ slash", "line\r\nbreak", "\uFFFF\uFFFE",
    };

    [Theory]
    [MemberData(nameof(StorableTexts))]
    public void Every_text_the_store_accepts_is_read_back_unchanged(string text)
    {
        var dir = NewDir();
        using (HostAt(dir, log: false))
        {
            PlayerPrefs.SetString("text", text);
            // Tries the same text as a key, with a substitute for the empty one. No case equals
            // "text", so this entry cannot overwrite the one above.
            PlayerPrefs.SetString(text.Length > 0 ? text : "empty-key", "as key");
        }
        using (HostAt(dir, log: false))
        {
            Assert.Equal(text, PlayerPrefs.GetString("text"));
            Assert.Equal("as key", PlayerPrefs.GetString(text.Length > 0 ? text : "empty-key"));
        }
    }

    // Built here rather than in the case data: the test runner's case names cannot carry lone surrogates.
    [Theory]
    [InlineData("cut emoji ", '\uD83D', "")]
    [InlineData("", '\uDC4D', " low first")]
    [InlineData("middle ", '\uD800', " of text")]
    public void A_lone_surrogate_is_refused_at_the_setter_and_other_changes_are_still_saved(string before, char surrogate, string after)
    {
        // The three cases put half a surrogate pair at the end, at the start and in the middle of
        // the text.
        string text = before + surrogate + after;
        var dir = NewDir();
        using (var host = HostAt(dir, log: false))
        {
            PlayerPrefs.SetString("kept", "yes");
            var e = Assert.Throws<ArgumentException>(() => PlayerPrefs.SetString("name", text));
            Assert.Contains("lone surrogate", e.Message);
            // Keys are checked like values, since both end up in the file. The refusals must not
            // cost the earlier "kept" entry, which the second host reads back.
            Assert.Throws<ArgumentException>(() => PlayerPrefs.SetInt(text, 1));
            host.Step(0.1f);
        }
        using (HostAt(dir, log: false))
        {
            Assert.Equal("yes", PlayerPrefs.GetString("kept"));
            Assert.False(PlayerPrefs.HasKey("name"));
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x3D, 0xD8, 0x00, 0xDE })]               // UTF-16 with an emoji: the parser's message quotes half of it
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0x00, 0x00, 0xF6, 0x01, 0x00 })]   // UTF-32, the same emoji
    public void A_settings_file_whose_error_message_holds_half_an_emoji_starts_with_defaults(byte[] content)
    {
        var dir = NewDir();
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), content);
        using (HostAt(dir))
        {
            Assert.NotNull(PlayerPrefs.LastLoadProblem);
            PlayerPrefs.SetInt("x", 1);
        }
        // The warning must appear in the log even though the message it quotes contains half a
        // character.
        Assert.Single(Warnings(dir), l => l.Contains("start from defaults"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    public void Every_float_is_read_back_unchanged(float value)
    {
        var dir = NewDir();
        using (HostAt(dir, log: false)) PlayerPrefs.SetFloat("f", value);
        // Bits are compared because NaN is unequal to itself and -0 equals 0 as floats. The
        // fallback of 42 matches no case, so a lost entry cannot pass.
        using (HostAt(dir, log: false))
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("f", 42f)));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot mistake a genuine save failure for the
    /// staged interruption.
    /// </summary>
    private sealed class ProcessDied : Exception { }

    /// <summary>A kill during a save: the file on disk holds either the old or the new store, whole.</summary>
    [Theory]
    [InlineData("temp-written", "old")]
    [InlineData("replaced", "new")]
    public void A_save_cut_off_at_any_step_leaves_a_whole_file(string step, string expected)
    {
        var dir = NewDir();
        var prefs = Path.Combine(dir, "prefs.json");
        using (HostAt(dir, log: false)) PlayerPrefs.SetString("v", "old");
        using (HostAt(dir, log: false))
        {
            PlayerPrefs.SetString("v", new string('n', 100_000));
            PlayerPrefs.SetString("v", "new");
            // Save calls the hook with the name of each step, and throwing there cuts it off.
            // After "temp-written" the new text is only in the temporary file and prefs.json is
            // still old; after "replaced" the new one is in place. The hook is static and must be
            // cleared, or the save on dispose would throw too.
            PlayerPrefs.SaveStepHook = s => { if (s == step) throw new ProcessDied(); };
            try { Assert.Throws<ProcessDied>(PlayerPrefs.Save); }
            finally { PlayerPrefs.SaveStepHook = null; }
            // Read while the host is still open, because disposing it would save again and hide
            // what the interruption left. The first "v" is the setting's key, the second the field
            // that holds its value.
            var onDisk = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(prefs));
            Assert.Equal(expected, (string?)onDisk["v"]?["v"]);
        }
    }
}
