namespace Engine;

/// <summary>
/// The player log's file: each line goes straight to the file. A line the file cannot take (a
/// full disk, a failing device) is dropped, never thrown at the caller; the first line that gets
/// through again is preceded by one line saying how many were dropped. Closing never throws.
/// </summary>
internal sealed class PlayerLogWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly System.Text.Encoding _encoding;
    private long _dropped;
    private bool _closed;

    public PlayerLogWriter(Stream stream, System.Text.Encoding encoding)
    {
        _stream = stream;
        _encoding = encoding;
    }

    /// <summary>Lines dropped since the last one that was written.</summary>
    public long Dropped => _dropped;

    /// <summary>Writes the lines as one piece; false when they were dropped.</summary>
    public bool WriteLines(string first, string? second = null)
    {
        if (_closed) return false;
        var text = second is null ? first + Environment.NewLine : first + Environment.NewLine + second + Environment.NewLine;
        if (_dropped > 0)
            text = $"[{DateTime.Now:HH:mm:ss.fff}] Warning: {_dropped} line(s) of this log were dropped: the file could not be written (disk full?)" + Environment.NewLine + text;
        try
        {
            var bytes = _encoding.GetBytes(text);
            _stream.Write(bytes, 0, bytes.Length);
            _stream.Flush();
            _dropped = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _dropped += second is null ? 1 : 2;
            return false;
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try { _stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* what could not be written is dropped */ }
    }
}
