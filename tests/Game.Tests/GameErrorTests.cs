/*
 * Starts the game as a process of its own with bad options, unusable paths or a broken display
 * set-up, and checks its exit code and printed text. The failing runs go through GameProcess into
 * AssertOneLineError: code 2 stands for an argument or path that is refused, code 1 for a window
 * or OpenGL context that cannot be opened. One test is the counterpart, where a scene name in
 * another case must still run and exit with 0.
 */
namespace Game.Tests;

/// <summary>Mistakes of the user and of the machine end the run with one line that says what is wrong, never a stack trace.</summary>
public sealed class GameErrorTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("game-err-").FullName;

    private static void AssertOneLineError((int code, string output) run, int code, string mentions)
    {
        Assert.True(run.code == code, $"exit code {run.code}, expected {code}: {run.output}");
        Assert.Contains(mentions, run.output);
        // The output is standard output followed by standard error, so these two checks cover both
        // streams. A .NET stack frame line starts with "   at ", and an unhandled error prints its
        // type name, which ends in "Exception".
        Assert.DoesNotContain("   at ", run.output);
        Assert.DoesNotContain("Exception", run.output);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are()
    {
        var run = GameProcess.Run("--headless", "--frames", "3", "--scene", "no-such-scene", "--data-dir", TempDir());
        AssertOneLineError(run, 2, "There is no scene 'no-such-scene'");
        Assert.Contains("Boot", run.output);
        Assert.Contains("ui-gallery", run.output);
    }

    [Fact]
    public void Scene_names_are_compared_without_case()
    {
        var (code, output) = GameProcess.Run("--headless", "--frames", "3", "--scene", "UI-Gallery", "--data-dir", TempDir());
        Assert.True(code == 0, output);
        Assert.Contains("Scene: ui-gallery", output);
    }

    [Fact]
    public void A_data_directory_that_is_a_file_is_named_in_the_error()
    {
        var file = Path.Combine(TempDir(), "not-a-dir");
        File.WriteAllText(file, "x");
        AssertOneLineError(GameProcess.Run("--headless", "--frames", "3", "--data-dir", file), 2, $"The data directory '{file}' is a file");
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_named_in_the_error()
    {
        var file = Path.Combine(TempDir(), "file");
        File.WriteAllText(file, "x");
        // The parent is a regular file, so no directory can be made below it, whatever rights the
        // user of the tests has.
        var below = Path.Combine(file, "data");
        AssertOneLineError(GameProcess.Run("--headless", "--frames", "3", "--data-dir", below), 2, $"The data directory '{below}' cannot be written");
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_run()
    {
        var file = Path.Combine(TempDir(), "file");
        File.WriteAllText(file, "x");
        AssertOneLineError(GameProcess.Run("--frames", "3", "--screenshot", Path.Combine(file, "shot.png")), 2, "The screenshot cannot be written");
        // The path given here is a directory name without an image extension, so the refusal must
        // be about the format and not about writing.
        AssertOneLineError(GameProcess.Run("--frames", "3", "--screenshot", TempDir()), 2, "--screenshot writes .png");
    }

    [Theory]
    [InlineData(":97")]   // a display that does not exist
    [InlineData("")]      // no display at all
    public void Without_a_usable_display_the_run_says_so_and_how_to_run_headless(string display)
    {
        var run = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "3", "--data-dir", TempDir());
        AssertOneLineError(run, 1, "The game window cannot be opened");
        Assert.Contains("--headless", run.output);
        // Counts lines over both streams, so a message printed to the console and again to
        // standard error would fail here.
        Assert.Single(run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be opened"));
    }

    [SkippableFact]
    public void A_gl_context_that_cannot_be_made_is_reported_without_a_crash()
    {
        WindowAvailable.OrSkip();
        // Mesa then offers no context of the version the renderer asks for.
        var run = GameProcess.RunWith(new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.0" }, "--frames", "3", "--data-dir", TempDir());
        // 2.0 is lower than the 3.3 that the message names. Exit code 1 is also that of a missing
        // display, so the text is what tells the two apart.
        AssertOneLineError(run, 1, "no OpenGL 3.3 context can be made");
    }
}
