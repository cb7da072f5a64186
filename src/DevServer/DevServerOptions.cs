namespace DevServer;

/// <summary>Where the development servers listen and what they serve.</summary>
public sealed class DevServerOptions
{
    /// <summary>Address both servers listen on; loopback unless a developer asks otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Port of the HTTP server (directory, hot-update files, payment, admin); 0 = any free port.</summary>
    public int HttpPort { get; set; } = 8080;

    /// <summary>Port of the game server; 0 = any free port.</summary>
    public int GamePort { get; set; } = 8081;

    /// <summary>The editable data file of servers, roles, notices and the update answer.</summary>
    public string DataFile { get; set; } = Path.Combine(AppContext.BaseDirectory, "devserver", "directory.json");

    /// <summary>Root of the hot-update files; a folder per content version below it.</summary>
    public string FilesRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "devserver", "files");

    /// <summary>The 7-character cipher key shared with the client.</summary>
    public string CipherKey { get; set; } = "";

    /// <summary>Server messages longer than this many bytes are sent compressed.</summary>
    public int CompressAbove { get; set; } = 1024;

    /// <summary>Server time zone in hours, sent with the server time.</summary>
    public int TimeZoneHours { get; set; } = 8;
}
