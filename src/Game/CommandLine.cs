/*
 * Turns the program's arguments into one object of run options and builds the text for the help
 * option. Parse walks the list once: it splits an option from a value joined by "=", then the
 * matching case takes or refuses a value through two local functions that share the loop's index.
 * Bad input ends in an ArgumentException, so a returned object has passed the checks. Parse only
 * records the help and version requests and does not print anything.
 */
using System.Globalization;

namespace Game;

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>Headless runs: quit after this many seconds of real time, frames paced at the target rate.</summary>
    public double? Seconds { get; private set; }
    /// <summary>Save a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>The writable directory; null means the per-user application directory.</summary>
    public string? DataDir { get; private set; }
    /// <summary>Scene to open instead of the boot scene (for example "ui-gallery").</summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Width and Height hold when --size is absent; Usage repeats 540x960 as text, so change both
    /// together.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// Usage embeds this text and Help searches for it, so sharing the constant keeps the
    /// replacement working.
    /// </summary>
    private const string ScenesMark = " (--help names them)";

    /// <summary>The usage with every scene a run can open (the scenes built in code and the scene templates).</summary>
    public static string Help()
    {
        // Scenes built in code reach the catalog only through registration, so it must come before
        // the names are read or the list would lack them.
        Boot.RegisterScenes();
        // The boot scene is left out because --scene is described as opening a scene other than
        // that one.
        var scenes = SceneCatalog.Names().Where(n => n != Boot.BootScene);
        return Usage.Replace(ScenesMark, ":\n                      " + string.Join(", ", scenes));
    }

    public const string Usage =
        "Usage: Game [options]\n" +
        "  --headless          run without a window\n" +
        "  --frames N          quit after N frames (without it a headless run goes on until Ctrl+C)\n" +
        "  --seconds S         headless: quit after S seconds, frames in real time (network answers arrive)\n" +
        "  --screenshot PATH   save the last frame as .png, .jpg, .bmp or .tga, by the extension (window runs only)\n" +
        "  --data-dir DIR      writable directory (default: per-user application directory)\n" +
        "  --scene NAME        open a scene other than the boot scene" + ScenesMark + "\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --version           print the version\n" +
        "  --help              show this text\n" +
        "Options that take a value accept --option VALUE and --option=VALUE.";

    /// <summary>Parses the arguments; a bad argument is an error whose message says which one and why.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // Only the first "=" splits, so a value may contain more of them. "--size=640x480" has
            // eq = 6 and gives "--size" and "640x480"; "--=x" has eq = 2, stays whole and ends as
            // an unknown option.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Takes the joined value if there is one, otherwise the next argument. The second way
            // advances i so that the loop skips the value, hence a case must call this only once.
            string Value()
            {
                if (inline is not null)
                {
                    if (inline.Length == 0) throw new ArgumentException($"{a} needs a value.");
                    return inline;
                }
                // A following "--" word counts as the next option, so "--scene --headless" is an
                // error. A value that starts with "--" can still be given in the "=" form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            // Switches call this so that "--headless=false" is refused instead of turning the
            // switch on.
            void NoValue()
            {
                if (inline is not null) throw new ArgumentException($"{a} takes no value.");
            }
            switch (a)
            {
                case "--headless": NoValue(); c.Headless = true; break;
                case "--frames":
                    var v = Value();
                    // NumberStyles.None admits digits only: "+5", "-5" and "1,000" fail, as does a
                    // number too large for an int. Zero parses and is caught by n <= 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        throw new ArgumentException($"--frames takes a whole number above 0, not '{v}'.");
                    c.Frames = n;
                    break;
                case "--seconds":
                    var sec = Value();
                    // The invariant culture makes "2.5" mean the same on every system; signs and
                    // exponents such as "1e3" are refused.
                    if (!double.TryParse(sec, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || seconds <= 0)
                        throw new ArgumentException($"--seconds takes a number above 0, not '{sec}'.");
                    c.Seconds = seconds;
                    break;
                case "--screenshot":
                    c.ScreenshotPath = Value();
                    if (!Engine.Raylib.ScreenshotFile.IsSupported(c.ScreenshotPath))
                        throw new ArgumentException($"--screenshot writes {string.Join(", ", Engine.Raylib.ScreenshotFile.Extensions)} files (chosen by the extension), not '{c.ScreenshotPath}'.");
                    break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--size":
                    var s = Value();
                    var parts = s.Split('x', 'X');
                    // "640x480" splits into exactly two parts, while "640" or "1x2x3" does not.
                    // Both sides must lie within 64 to 8192, limits included.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels (64 to 8192), not '{s}'.");
                    c.Width = w; c.Height = h;
                    break;
                case "--help": case "-h": NoValue(); c.ShowHelp = true; break;
                case "--version": NoValue(); c.ShowVersion = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (c.Headless && c.ScreenshotPath is not null)
            throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless.");
        return c;
    }
}
