/*
 * Builds the readme for one runtime without touching the disk; Program writes the result into the
 * package folder. The runtime's prefix selects the fragments that differ between systems, and a
 * single template joins them with the shared text.
 */
namespace ReleasePackager;

/// <summary>The short text for players in each package: how to start the game, where its data lives.</summary>
internal static class PlayerText
{
    public const string FileName = "README.txt";

    public static string For(string runtime, string product, string version)
    {
        bool windows = runtime.StartsWith("win", StringComparison.Ordinal);
        // The arms are tried in order: "win-x64" takes the first, "osx-arm64" the second, and any
        // other runtime gets the last, with its desktop Linux wording. Fragments that wrap carry
        // "\n  " themselves, because inserted text does not receive the template's indentation.
        var (start, data, password) = runtime switch
        {
            _ when windows => (
                "Double-click Game.exe. Messages go to Player.log in the data folder below.",
                @"%LOCALAPPDATA%\vornsoft\spaceshell",
                "encrypted in that folder (keys/ and credentials/)"),
            var r when r.StartsWith("osx", StringComparison.Ordinal) => (
                "Open a terminal in this folder and run ./Game. The first time, macOS may ask you to\n  allow it in System Settings > Privacy & Security (the package is not notarised).",
                "~/Library/Application Support/vornsoft/spaceshell",
                "encrypted in that folder (keys/ and credentials/)"),
            _ => (
                "Open a terminal in this folder and run ./Game (or double-click Game in a file manager).",
                "~/.local/share/vornsoft/spaceshell (or $XDG_DATA_HOME/vornsoft/spaceshell)",
                "the desktop's keyring (Secret Service, through secret-tool) when one\n  answers, else encrypted in that folder (keys/ and credentials/)"),
        };
        string options = windows
            ? "Game.exe --data-dir DIR (in a shortcut or a command prompt) keeps the game's data\n  somewhere else."
            : "./Game --help lists the options, among them --data-dir DIR to keep the\n  game's data somewhere else.";
        // The closing quotes set the margin: lines indented 14 spaces here come out with 2. The
        // blank line before them leaves the text ending in a newline. Line breaks in the literal
        // follow those of the source file, so the final Replace gives the same text whichever way
        // it was checked out.
        return $"""
            {product} {version} ({runtime})

            Starting the game
              {start}
              Nothing else needs to be installed: the package carries its own runtime.
              {options}

            Where the game keeps its data
              {data}
              There are your settings (prefs.json), the log (Player.log, the previous run's in
              Player-prev.log) and downloaded updates. Your account password is kept
              {password}, never in prefs.json.
              Deleting the folder resets the game; deleting this package folder removes the game.

            """.Replace("\r\n", "\n");
    }
}
