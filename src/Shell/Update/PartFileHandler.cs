using System.Globalization;
using System.Security.Cryptography;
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
    // The digest is taken as the bytes arrive (on the transport's thread), so the check after the
    // download needs no second read of the file.
    private IncrementalHash? _md5;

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
            _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var existing = new FileStream(PartPath, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                var buffer = new byte[81920];
                long left = Offset;
                int n;
                while (left > 0 && (n = existing.Read(buffer, 0, (int)Math.Min(buffer.Length, left))) > 0)
                {
                    _md5.AppendData(buffer, 0, n);
                    left -= n;
                }
            }
            _file = new FileStream(PartPath, FileMode.Open, FileAccess.Write, FileShare.Read);
            _file.SetLength(Offset);
            _file.Seek(Offset, SeekOrigin.Begin);
            return;
        }
        if (code == 200)
        {
            Offset = 0;
            _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(PartPath)!);
                _file = new FileStream(PartPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            catch (IOException e) when (Transfer.DiskSpace.IsFull(e)) { DiskFull = true; throw; }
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
        if (_file is not null)
        {
            try { _file.Write(chunk); }
            catch (IOException e) when (Transfer.DiskSpace.IsFull(e)) { DiskFull = true; throw; }
            _md5!.AppendData(chunk);
        }
        else _errorBody?.Write(chunk);
    }

    protected override void Complete(bool success, bool keepBody)
    {
        if (_file is null) return;
        // No fsync per file: a process kill keeps what was written, and every file is checked again
        // (size, MD5) before it counts; a power loss can only cost a download again.
        try { _file.Flush(); }
        catch (IOException e)
        {
            if (Transfer.DiskSpace.IsFull(e)) DiskFull = true;
            Dispose();
            throw;
        }
        _file.Dispose();
        _file = null;
        if (success && _md5 is not null) Md5Hex = Convert.ToHexStringLower(_md5.GetHashAndReset());
        _md5?.Dispose();
        _md5 = null;
    }

    /// <summary>True when a write failed because the disk (or the quota) is full.</summary>
    public bool DiskFull { get; private set; }

    /// <summary>The MD5 digest of the whole partial file (lower-case hex) once the answer arrived in full; null otherwise.</summary>
    public string? Md5Hex { get; private set; }

    /// <summary>True when the answer went into the partial file (a 200, or a 206 that continued it).</summary>
    public bool WroteFile => _errorBody is null;

    /// <summary>Closes the partial file without raising: bytes that could not be written (a full disk) are dropped, the part keeps what was stored.</summary>
    public override void Dispose()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException e) when (!DiskFull && Transfer.DiskSpace.IsFull(e)) { DiskFull = true; }
        catch (IOException) { }
        _md5?.Dispose();
        _md5 = null;
    }
}
