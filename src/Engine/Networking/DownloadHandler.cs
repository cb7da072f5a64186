using System.Text;

namespace Engine.Networking;

/// <summary>
/// Receives the body of a web request. The transport calls <see cref="Begin"/>, then
/// <see cref="Receive"/> for each chunk (on a background thread), then <see cref="Complete"/>.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>The received bytes (empty until something was received, or when they went elsewhere).</summary>
    public virtual byte[] Data => Array.Empty<byte>();

    /// <summary>The received bytes as UTF-8 text.</summary>
    public string Text
    {
        get
        {
            ReadOnlySpan<byte> d = Data;
            if (d.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) d = d[3..];
            return Encoding.UTF8.GetString(d);
        }
    }

    /// <summary>True once the request finished and this handler has stored what it keeps.</summary>
    public bool IsDone { get; private set; }

    protected internal virtual void Begin(long? expectedLength) { }

    protected internal abstract void Receive(ReadOnlySpan<byte> chunk);

    /// <summary>success: all bytes arrived and the status is a success; keepBody: an error answer whose body is kept.</summary>
    protected internal virtual void Complete(bool success, bool keepBody) { }

    internal void MarkDone() => IsDone = true;

    public virtual void Dispose() { }
}

/// <summary>Keeps the body in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream _stream = new();
    private byte[]? _data;

    public override byte[] Data => _data ?? Array.Empty<byte>();

    protected internal override void Begin(long? expectedLength)
    {
        _stream = expectedLength is > 0 and < int.MaxValue ? new MemoryStream((int)expectedLength.Value) : new MemoryStream();
        _data = null;
    }

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _stream.Write(chunk);

    // A body cut off half way is not handed out: a partial read must never look like data.
    protected internal override void Complete(bool success, bool keepBody)
    {
        _data = success || keepBody ? _stream.ToArray() : Array.Empty<byte>();
        _stream = new MemoryStream();
    }
}

/// <summary>
/// Writes the body to a file. It goes to a temporary file beside the target and replaces the
/// target only when the whole body arrived with a success status; otherwise nothing is written.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _temp;
    private string? _tempPath;

    public DownloadHandlerFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A target file is needed.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>The size the caller expects, if it knows it: a longer body stops the download with an error.</summary>
    public long? ExpectedBytes { get; init; }

    protected internal override void Begin(long? expectedLength)
    {
        Discard();
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(dir);
        _tempPath = System.IO.Path.Combine(dir, System.IO.Path.GetFileName(Path) + "." + Guid.NewGuid().ToString("N") + ".part");
        _temp = new FileStream(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _temp!.Write(chunk);

    protected internal override void Complete(bool success, bool keepBody)
    {
        if (!success || _temp is null) { Discard(); return; }
        try
        {
            _temp.Flush(flushToDisk: true);
            _temp.Dispose();
            _temp = null;
            File.Move(_tempPath!, Path, overwrite: true);
            _tempPath = null;
        }
        finally { Discard(); }
    }

    private void Discard()
    {
        _temp?.Dispose();
        _temp = null;
        if (_tempPath is not null)
        {
            try { File.Delete(_tempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _tempPath = null;
        }
    }

    public override void Dispose() => Discard();
}
