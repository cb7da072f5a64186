using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using StbImageSharp;

namespace Window.Tests;

/// <summary>Runs a desktop host for a few frames with a hand-built frame and returns its screenshot.</summary>
internal static class WindowRun
{
    public const int Width = 540;
    public const int Height = 960;

    private static string? _whyNoWindow;
    private static bool _probed;

    /// <summary>Skips without a display, or when the display cannot give a window with a GL context (the reason is the skip message).</summary>
    public static void SkipWithoutDisplay()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY is set: window tests need an X server (run them under xvfb-run).");
        if (!_probed) { _whyNoWindow = DesktopHost.WhyWindowCannotOpen(); _probed = true; }
        Skip.If(_whyNoWindow is not null, "No window can be opened: " + _whyNoWindow);
    }

    public static Screenshot Capture(Action<RenderFrame> build, int frames = 3, Action<DesktopHost>? inspect = null, Action? setup = null,
        int? expectedFrames = null, bool mayQuitEarly = false,
        [System.Runtime.CompilerServices.CallerMemberName] string? name = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "window-test-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");
        var options = new HostOptions
        {
            DataDir = Path.Combine(dir, "data"), StreamingAssetsDir = Path.Combine(dir, "streaming"),
            ScreenWidth = Width, ScreenHeight = Height, EchoLogToConsole = false, WritePlayerLog = false,
        };
        using (var host = new DesktopHost(options, new DesktopHostSettings { MaxFrames = frames, ScreenshotPath = shot, WindowTitle = "window test", BuildFrame = build }))
        {
            setup?.Invoke();
            host.Run();
            if (mayQuitEarly) Assert.InRange(host.FramesRun, 1, frames);
            else Assert.Equal(expectedFrames ?? frames, host.FramesRun);
            inspect?.Invoke(host);
        }
        Assert.True(File.Exists(shot), "the screenshot was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // WINDOW_TEST_SHOTS=<dir> keeps every screenshot for a look by eye.
        var keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, (name ?? "shot") + ".png"), overwrite: true);
        }
        Directory.Delete(dir, recursive: true);
        return new Screenshot(image);
    }

    /// <summary>An overlay pass over the whole screen in pixel units (origin bottom-left).</summary>
    public static RenderPass AddScreenPass(RenderFrame frame, Color clear)
    {
        var pass = frame.AddPass();
        pass.Name = "overlay";
        pass.Viewport = new Rect(0, 0, Width, Height);
        pass.Clear = ClearMode.Color;
        pass.ClearColor = clear;
        pass.Projection = ClipSpace.PixelOrthographic(Width, Height);
        pass.Overlay = true;
        return pass;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1), UVs 0..1 from the bottom-left corner.</summary>
    public static MeshData Quad(float x0, float y0, float x1, float y1, Color32? color = null)
    {
        var c = color ?? new Color32(255, 255, 255, 255);
        var m = new MeshData();
        m.AddVertex(new Vector3(x0, y0, 0), c, new Vector2(0, 0));
        m.AddVertex(new Vector3(x1, y0, 0), c, new Vector2(1, 0));
        m.AddVertex(new Vector3(x1, y1, 0), c, new Vector2(1, 1));
        m.AddVertex(new Vector3(x0, y1, 0), c, new Vector2(0, 1));
        m.AddTriangle(0, 1, 2);
        m.AddTriangle(0, 2, 3);
        return m;
    }

    public static DrawItem Item(MeshData mesh, Texture? texture = null, Color? tint = null, Material? material = null, Rect? clip = null) =>
        new() { Mesh = mesh, Model = Matrix4x4.Identity, Texture = texture, Tint = tint ?? Color.White, Material = material, Clip = clip };
}

/// <summary>A decoded screenshot, read with the engine's bottom-left pixel origin.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The pixel at x, y counted from the bottom-left corner (PNG rows run top-down).</summary>
    public Color32 At(int x, int yFromBottom)
    {
        int row = _image.Height - 1 - yFromBottom;
        int i = (row * _image.Width + x) * 4;
        var d = _image.Data;
        return new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 8) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public void AssertColor(int x, int yFromBottom, Color32 expected, int tolerance = 8)
    {
        var actual = At(x, yFromBottom);
        Assert.True(Near(actual, expected, tolerance), $"pixel ({x}, {yFromBottom}) from the bottom-left is {actual}, expected {expected}");
    }
}
