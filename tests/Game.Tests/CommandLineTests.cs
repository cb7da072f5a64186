/*
 * Pins down how CommandLine.Parse turns an argument array into settings: the values it reads, the
 * defaults it falls back on, the two ways to write a value, and the input it refuses. Every test
 * calls Parse directly on a literal array, so no window or engine is started.
 */
using Game;

namespace Game.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read()
    {
        var c = CommandLine.Parse(new[] { "--frames", "90", "--screenshot", "x.png", "--data-dir", "/tmp/d", "--scene", "ui-gallery", "--size", "800x600" });
        Assert.Equal(90, c.Frames);
        Assert.Equal("x.png", c.ScreenshotPath);
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal("ui-gallery", c.Scene);
        Assert.Equal((800, 600), (c.Width, c.Height));
        Assert.False(c.Headless);
    }

    [Fact]
    public void Defaults_open_a_portrait_window_with_no_frame_limit()
    {
        var c = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(c.Frames);
        Assert.Equal((540, 960), (c.Width, c.Height));
        Assert.Null(c.DataDir);
    }

    /// <summary>
    /// Besides unknown options and unreadable numbers, these cases fix some less obvious rules: an
    /// option name is not accepted as another option's value, a screenshot cannot be combined with
    /// headless mode, its path needs a supported image extension, and a switch takes no value,
    /// while an empty value after '=' counts as missing.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "100")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot", "x.gif")]
    [InlineData("--screenshot", "shot")]
    [InlineData("--frames=")]
    [InlineData("--headless=yes")]
    [InlineData("--version=2")]
    public void Bad_arguments_are_rejected_with_a_message(params string[] args)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Theory]
    [InlineData("--frames=90", "--scene=ui-gallery")]
    [InlineData("--frames", "90", "--scene", "ui-gallery")]
    [InlineData("--frames=90", "--scene", "ui-gallery")]
    public void Values_follow_an_equals_sign_or_come_as_the_next_argument(params string[] args)
    {
        var c = CommandLine.Parse(args);
        Assert.Equal((90, "ui-gallery"), (c.Frames, c.Scene));
    }

    [Theory]
    [InlineData("--screenshot=a/b.png", "a/b.png")]
    [InlineData("--screenshot=shot.JPG", "shot.JPG")]
    [InlineData("--data-dir=/tmp/x=y", null)] // only the first '=' separates
    public void Paths_may_be_given_after_an_equals_sign(string arg, string? shot)
    {
        var c = CommandLine.Parse(new[] { arg });
        // A null shot marks the data directory case, where the second '=' must remain part of the
        // path.
        if (shot is null) Assert.Equal("/tmp/x=y", c.DataDir);
        else Assert.Equal(shot, c.ScreenshotPath);
    }

    [Fact]
    public void Version_is_a_switch_of_its_own()
    {
        Assert.True(CommandLine.Parse(new[] { "--version" }).ShowVersion);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).ShowVersion);
    }
}
