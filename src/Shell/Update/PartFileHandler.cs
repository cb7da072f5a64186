using System.Globalization;
using Engine.Networking;

namespace Shell.Update;

/// <summary>
/// Receives a file into its partial file "target.part" beside the target. A 206 answer that
/// continues at the partial file's length is appended; a 200 answer starts the file over. What
/// arrived stays in the partial file when the request fails or the process dies, so the next
/// attempt continues from there. Error answers are kept in memory (their text is the error).
/// </summary>
internal sealed class PartFileHandler : DownloadHandler
{
    public const string Suffix = ".part";

    private FileStream? _file;
    private MemoryStream? _errorBody;

    public PartFileHandler(string partPath, long offset)
    {
        PartPath = partPath;
        Offset = offset;
    }

    public string PartPath { get; }

    /// <summary>Bytes already in the partial file that this request continues; 0 once a 200 answer starts over.</summary>
    public long Offset { get; private set; }

    public WebRequest? Request { get; set; }

    public override byte[] Data => _errorBody?.ToArray() ?? Array.Empty<byte>();

    protected override void Begin(long? expectedLength)
    {
        long code = Request?.ResponseCode ?? 0;
        if (code == 206 && Offset > 0 && ContinuesAt(Offset))
        {
            _file = new FileStream(PartPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            return;
        }
        if (code == 200)
        {
            Offset = 0;
            Directory.CreateDirectory(Path.GetDirectoryName(PartPath)!);
            _file = new FileStream(PartPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            return;
        }
        _errorBody = new MemoryStream();
    }

    // "Content-Range: bytes START-END/TOTAL" must start where the partial file ends.
    private bool ContinuesAt(long offset)
    {
        string? range = Request?.GetResponseHeader("Content-Range");
        if (range is null || !range.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        int dash = range.IndexOf('-', 6);
        return dash > 6 && long.TryParse(range.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out long start) && start == offset;
    }

    protected override void Receive(ReadOnlySpan<byte> chunk)
    {
        if (_file is not null) _file.Write(chunk);
        else _errorBody?.Write(chunk);
    }

    protected override void Complete(bool success, bool keepBody)
    {
        if (_file is null) return;
        _file.Flush(flushToDisk: success);
        _file.Dispose();
        _file = null;
    }

    /// <summary>True when the answer went into the partial file (a 200, or a 206 that continued it).</summary>
    public bool WroteFile => _errorBody is null;

    public override void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
