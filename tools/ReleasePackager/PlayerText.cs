namespace ReleasePackager;

/// <summary>The short text for players in each package: how to start the game, where its data lives.</summary>
internal static class PlayerText
{
    public const string FileName = "README.txt";

    public static string For(string runtime, string product, string version)
    {
        var (start, data, keyring) = runtime switch
        {
            var r when r.StartsWith("win", StringComparison.Ordinal) => (
                "Double-click Game.exe (or run it from a command prompt).",
                @"%LOCALAPPDATA%\vornsoft\spaceshell",
                "the Windows user's protected data (DPAPI)"),
            var r when r.StartsWith("osx", StringComparison.Ordinal) => (
                "Open a terminal in this folder and run ./Game (the first time, macOS may ask you to allow it\n  in System Settings > Privacy & Security, since the package is not notarised).",
                "~/Library/Application Support/vornsoft/spaceshell",
                "the macOS keychain"),
            _ => (
                "Open a terminal in this folder and run ./Game (or double-click Game in a file manager).",
                "~/.local/share/vornsoft/spaceshell (or $XDG_DATA_HOME/vornsoft/spaceshell)",
                "the desktop's keyring (Secret Service) when one answers"),
        };
        return $"""
            {product} {version} ({runtime})

            Starting the game
              {start}
              Nothing else needs to be installed: the package carries its own runtime.
              ./Game --help (Game.exe --help on Windows) lists the options, among them
              --data-dir DIR to keep the game's data somewhere else.

            Where the game keeps its data
              {data}
              There are your settings (prefs.json), the log (Player.log, the previous run's in
              Player-prev.log) and downloaded updates. Your account password is kept in
              {keyring}, else encrypted in that folder, never in prefs.json.
              Deleting the folder resets the game; deleting this package folder removes the game.

            """.Replace("\r\n", "\n");
    }
}
