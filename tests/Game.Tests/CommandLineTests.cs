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
    public void Bad_arguments_are_rejected_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
