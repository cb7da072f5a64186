using System.Diagnostics;
using StbImageSharp;

namespace Game.Tests;

/// <summary>
/// The built game in a real window on the X display of the tests, driven as a player drives it:
/// pointer and keys through the X server (xdotool), screenshots of the window (xwd). The game
/// gets a display of its own when one can be started, so windows of other test assemblies on the
/// shared display never take its clicks and keys.
/// </summary>
internal sealed class DemoWindowDriver : IDisposable
{
    private readonly Window.Tests.PrivateDisplay _display = new();
    private string? DisplayName => _display.Name ?? Environment.GetEnvironmentVariable("DISPLAY");
    private readonly Process _game;
    private readonly string _window;
    public readonly string Dir = Directory.CreateTempSubdirectory("demo-window-").FullName;

    public static string? MissingTool() =>
        new[] { "xdotool", "xwd", "convert" }.FirstOrDefault(t => RunOn(null, "sh", "-c", "command -v " + t).Code != 0);

    private readonly List<string> _output = new();

    /// <summary>The window's size in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>What the game printed so far.</summary>
    public string[] Output { get { lock (_output) return _output.ToArray(); } }

    /// <param name="width">The window's width.</param>
    /// <param name="height">The window's height.</param>
    /// <param name="dataDir">The game's writable directory (a new one when null; the same one for a restart).</param>
    public DemoWindowDriver(int width = 540, int height = 960, string? dataDir = null)
    {
        Width = width;
        Height = height;
        DataDir = dataDir ?? Path.Combine(Dir, "data");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in new[] { "--data-dir", DataDir, "--size", $"{width}x{height}" }) psi.ArgumentList.Add(a);
        psi.Environment["SHELL_DIRECTORYURL"] = "http://127.0.0.1:0";
        psi.Environment["SHELL_DEVSERVERGAMEPORT"] = "0";
        psi.Environment["DISPLAY"] = DisplayName;
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        // Only a visible window: the game first opens and closes a hidden one to check that a
        // window can be made at all.
        var clock = Stopwatch.StartNew();
        string id = "";
        while (id.Length == 0 && clock.Elapsed.TotalSeconds < 60 && !_game.HasExited)
        {
            id = Run("xdotool", "search", "--onlyvisible", "--pid", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (id.Length == 0) Thread.Sleep(250);
        }
        if (id.Length == 0)
        {
            Dispose();
            throw new InvalidOperationException("The game's window did not appear.");
        }
        _window = id.Trim();
        Thread.Sleep(2500);
    }

    public readonly string DataDir;

    public bool HasExited => _game.HasExited;

    public int? ExitCode => _game.HasExited ? _game.ExitCode : null;

    /// <summary>Waits for the game to end by itself; whether it did within the time.</summary>
    public bool WaitForExit(double seconds) => _game.WaitForExit(TimeSpan.FromSeconds(seconds));

    /// <summary>The embedded development servers' HTTP base, as the game prints it (the admin switches live under it).</summary>
    public string HttpBase()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            foreach (var line in Output)
            {
                var m = System.Text.RegularExpressions.Regex.Match(line, @"development servers: directory (http://[^/ ]+)/");
                if (m.Success) return m.Groups[1].Value;
            }
            Thread.Sleep(200);
        }
        throw new InvalidOperationException("The game did not print the development servers' address.");
    }

    /// <summary>Sets the game server's fault switches through the admin endpoint ("clear" clears them).</summary>
    public void Faults(string json)
    {
        using var http = new HttpClient();
        var url = HttpBase() + (json == "clear" ? "/admin/clear" : json == "close" ? "/admin/close" : "/admin/faults");
        var answer = http.PostAsync(url, new StringContent(json is "clear" or "close" ? "" : json)).Result;
        answer.EnsureSuccessStatusCode();
    }

    private (int Code, string Output) Run(string file, params string[] args) => RunOn(DisplayName, file, args);

    /// <summary>
    /// Where a point of the game's page is in the window (top-left origin): <paramref name="x"/> and
    /// <paramref name="y"/> in the 540-unit design of the module's pages, from the page's centre, y up.
    /// The page is the part of the window inside the design range (the black bars take the rest).
    /// </summary>
    public (int X, int Y) At(float x, float y)
    {
        const float maxAspect = 0.5642189f, minAspect = 0.4993342f;
        float a = (float)Width / Height;
        float pw, ph, left, bottom;
        if (a >= maxAspect) { ph = Height; pw = Height * maxAspect; left = (Width - pw) / 2f; bottom = 0f; }
        else if (a > minAspect) { pw = Width; ph = Height; left = 0f; bottom = 0f; }
        else { pw = Width; ph = Width / minAspect; left = 0f; bottom = (Height - ph) * 52f / 122f; }
        float scale = pw / 540f;
        return ((int)(left + pw / 2f + x * scale), (int)(Height - (bottom + ph / 2f + y * scale)));
    }

    /// <summary>The top edge of the page in design units from its centre (half its height: 478 to 541).</summary>
    public float PageTop => 270f / Math.Clamp((float)Width / Height, 0.4993342f, 0.5642189f);

    /// <summary>The scale of the page (window pixels per design unit).</summary>
    public float PageScale => Math.Min(Width, Height * 0.5642189f) / 540f;

    /// <summary>A rectangle of the page in window pixels (centre and size in design units).</summary>
    public (int X0, int Y0, int X1, int Y1) Box(float x, float y, float w, float h)
    {
        var (cx, cy) = At(x, y);
        float s = PageScale;
        return ((int)(cx - w * s / 2), (int)(cy - h * s / 2), (int)(cx + w * s / 2), (int)(cy + h * s / 2));
    }

    public void ClickAt(float x, float y)
    {
        var (px, py) = At(x, y);
        Click(px, py);
    }

    /// <summary>A key press (X key names: Tab, Return, Escape, F2, ...).</summary>
    public void Key(string name)
    {
        Xdo("key", "--window", _window, name);
        Thread.Sleep(250);
    }

    /// <summary>Resizes the window, as a player dragging its corner.</summary>
    public void Resize(int width, int height)
    {
        Xdo("windowsize", _window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Width = width;
        Height = height;
        Thread.Sleep(800);
    }

    /// <summary>Destroys the window from outside, as another program (or a crashing window manager) may.</summary>
    public void DestroyWindow() => Xdo("windowclose", _window);

    private static (int Code, string Output) RunOn(string? display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return (p.ExitCode, output);
    }

    private void Xdo(params string[] args) => Run("xdotool", args);

    /// <summary>A press and release at window coordinates (top-left origin), held long enough for a frame to see it.</summary>
    public void Click(int x, int y)
    {
        Xdo("mousemove", "--window", _window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdo("mousedown", "1");
        Thread.Sleep(120);
        Xdo("mouseup", "1");
        Thread.Sleep(250);
    }

    public void Type(string text)
    {
        Xdo("type", "--delay", "60", text);
        Thread.Sleep(200);
    }

    public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>A screenshot of the window, kept under <see cref="Dir"/> (and in $DEMO_SHOTS when set).</summary>
    public ImageResult Shot(string name)
    {
        string png = Path.Combine(Dir, name + ".png");
        var r = Run("sh", "-c", $"xwd -id {_window} -silent | convert xwd:- png:'{png}'");
        if (r.Code != 0 || !File.Exists(png)) throw new InvalidOperationException("The screenshot " + name + " could not be taken.");
        var keep = Environment.GetEnvironmentVariable("DEMO_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(png, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Screenshots until one shows what <paramref name="drawn"/> looks for (the machine may be slow), at most 20 s; the last one is returned.</summary>
    public ImageResult ShotWhen(string name, Func<ImageResult, bool> drawn)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            ImageResult image;
            try { image = Shot(name); }
            catch (InvalidOperationException) when (clock.Elapsed.TotalSeconds <= 20)
            {
                Thread.Sleep(400); // a busy display can miss one capture
                continue;
            }
            if (drawn(image) || clock.Elapsed.TotalSeconds > 20) return image;
            Thread.Sleep(400);
        }
    }

    /// <summary>Pixels of a region whose colour lies within <paramref name="tolerance"/> of (r, g, b).</summary>
    public static int Count(ImageResult image, int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance = 40)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
        {
            int i = (y * image.Width + x) * 4;
            if (Math.Abs(image.Data[i] - r) <= tolerance && Math.Abs(image.Data[i + 1] - g) <= tolerance && Math.Abs(image.Data[i + 2] - b) <= tolerance) n++;
        }
        return n;
    }

    /// <summary>How many distinct colours (in steps of 16) a region holds: a drawn scene has many, an empty one few.</summary>
    public static int Colours(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += 2)
        for (int x = x0; x < x1; x += 2)
        {
            int i = (y * image.Width + x) * 4;
            seen.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
        }
        return seen.Count;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit(10_000);
        }
        _game.Dispose();
        _display.Dispose();
    }
}
