using System.Collections;
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Core;
using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Update;

/// <summary>
/// Zip archives and gzip texts for the shell and the game module: extract at once or spread over
/// frames with progress, pack a directory, gzip + Base64 texts. One extraction or packing at a
/// time (the progress target and the error are class-wide). Entries whose names leave the target
/// directory are refused.
/// </summary>
public static class ZxZip
{
    /// <summary>Compressed bytes an asynchronous extraction handles before it waits for the next frame.</summary>
    public static long Threshold { get => S.Threshold; set => S.Threshold = value; }

    private const int CopyBuffer = 2048;
    private const int DecompressBlock = 1048576;
    /// <summary>
    /// Rejects a name with ".meta" or ".manifest" at any position, not just at the end: a.png
    /// passes, a.png.meta and a.metadata.txt do not.
    /// </summary>
    private const string PackFilter = @"^(((?!\.meta)(?!\.manifest)).)*$";

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal long Threshold = 512000;
        internal Action<float>? _onProgress;
        internal string _error = "";
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The library's whole-archive extraction; the error text, empty on success.</summary>
    public static string Unzip(string zipPath, string outputDir, Action<float>? progress = null)
    {
        S._onProgress = progress;
        S._error = "";
        try
        {
            new FastZip(Events()) { CreateEmptyDirectories = true }.ExtractZip(zipPath, outputDir, null);
        }
        catch (Exception e) { S._error = e.ToString(); }
        S._onProgress = null;
        return S._error;
    }

    /// <summary>Packs <paramref name="sourceDir"/> into outPutDir/(last part of sourceDir).zip, leaving out ".meta" and ".manifest" names.</summary>
    public static string Zip(string outPutDir, string sourceDir, Action<float>? progress = null)
    {
        S._onProgress = progress;
        S._error = "";
        try
        {
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(sourceDir)) + ".zip";
            Directory.CreateDirectory(outPutDir);
            new FastZip(Events()) { CreateEmptyDirectories = true }.CreateZip(Path.Combine(outPutDir, name), sourceDir, true, PackFilter);
        }
        catch (Exception e) { S._error = e.ToString(); }
        S._onProgress = null;
        return S._error;
    }

    private static FastZipEvents Events()
    {
        var events = new FastZipEvents
        {
            Progress = (_, e) => S._onProgress?.Invoke(e.PercentComplete),
            FileFailure = (_, e) => { S._error = string.Format("file error, file ={0}, err={1} ", e.Name, e.Exception); e.ContinueRunning = false; },
            DirectoryFailure = (_, e) => { S._error = string.Format("dir error, file ={0}, err={1} ", e.Name, e.Exception); e.ContinueRunning = false; },
        };
        return events;
    }

    /// <summary>Entry by entry, in one call; the error text, empty on success.</summary>
    public static string UnZip(string zipedFile, string strDirectory, string password = "", bool overWrite = true, Action<float>? progress = null)
    {
        try
        {
            using var stream = File.OpenRead(zipedFile);
            var routine = Extract(stream, strDirectory, password, overWrite, progress, yieldBetween: false);
            while (routine.MoveNext()) { }
            return "";
        }
        catch (Exception e) { return e.ToString(); }
    }

    /// <summary>The same, spread over frames (start it on a component); failures reach the routine runner.</summary>
    public static IEnumerator UnZipAsync(string zipedFile, string strDirectory, string password = "", bool overWrite = true, Action<float>? progress = null)
    {
        // Runs at the first MoveNext, not at the call, so a missing file shows up in the routine
        // runner.
        using var stream = File.OpenRead(zipedFile);
        var routine = Extract(stream, strDirectory, password, overWrite, progress, yieldBetween: true);
        while (routine.MoveNext()) yield return routine.Current;
    }

    /// <summary>
    /// The caller keeps ownership of the stream and has to leave it open until the routine ends.
    /// </summary>
    public static IEnumerator UnZipAsync(Stream stream, string strDirectory, string password = "", bool overWrite = true, Action<float>? progress = null) =>
        Extract(stream, strDirectory, password, overWrite, progress, yieldBetween: true);

    private static IEnumerator Extract(Stream stream, string strDirectory, string password, bool overWrite, Action<float>? progress, bool yieldBetween)
    {
        // The closing slash makes root end in a separator, which the prefix test in Inside needs.
        if (!strDirectory.EndsWith('/')) strDirectory += "/";
        string root = Path.GetFullPath(strDirectory);
        long length = Math.Max(1, stream.CanSeek ? stream.Length : 1);
        long sum = 0, sinceYield = 0;
        var buffer = new byte[CopyBuffer];
        using (var zip = new ZipInputStream(stream) { IsStreamOwner = false })
        {
            if (!string.IsNullOrEmpty(password)) zip.Password = password;
            ZipEntry? entry;
            while ((entry = zip.GetNextEntry()) is not null)
            {
                // The library gives -1 for a size it does not know; such an entry counts as 0 for
                // progress and for yielding.
                long compressed = Math.Max(0, entry.CompressedSize);
                sum += compressed;
                progress?.Invoke((float)sum / length);
                string name = entry.Name.Replace('\\', '/');
                // a/b/c.txt gives a/b/ and c.txt; a directory entry a/b/ gives a/b/ and no file
                // part.
                string dirPart = Path.GetDirectoryName(name)?.Replace('\\', '/') is { Length: > 0 } d ? d + "/" : "";
                string filePart = entry.IsDirectory ? "" : Path.GetFileName(name);
                string dir = Inside(root, strDirectory + dirPart, entry.Name);
                Directory.CreateDirectory(dir);
                if (filePart.Length > 0)
                {
                    string target = Inside(root, strDirectory + dirPart + filePart, entry.Name);
                    if (overWrite || !File.Exists(target))
                    {
                        using var output = File.Create(target);
                        StreamUtils.Copy(zip, output, buffer);
                    }
                }
                if (!yieldBetween) continue;
                sinceYield += compressed;
                // Waits come between entries only, so one large entry is unpacked within a single
                // frame. At 512000, two entries of 300000 bytes yield after the second, and
                // counting restarts at 0.
                if (sinceYield > Threshold)
                {
                    sinceYield = 0;
                    yield return null;
                }
            }
        }
        // Headers and the archive's directory are not in the sum, so the last fraction can stay
        // below 1 without this call.
        if (yieldBetween) progress?.Invoke(1f);
    }

    private static string Inside(string root, string path, string entryName)
    {
        string full = Path.GetFullPath(path);
        // Because root ends in a separator, a sibling with the same beginning fails too: for
        // /data/out/ the entry ../outer/a.txt resolves to /data/outer/ and is refused.
        if (!(full + "/").StartsWith(root, StringComparison.Ordinal))
            throw new InvalidDataException($"The archive entry '{entryName}' leaves the target directory.");
        return full;
    }

    /// <summary>UTF-8 → gzip → Base64.</summary>
    public static string CompressString(string s)
    {
        using var memory = new MemoryStream();
        // This using must end before ToArray, because closing the gzip stream writes its last
        // bytes.
        using (var gzip = new GZipStream(memory, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(s));
        return Convert.ToBase64String(memory.ToArray());
    }

    /// <summary>Base64 → gunzip → UTF-8; raises on text that is not Base64 or not gzip.</summary>
    public static string DecompressString(string s)
    {
        using var input = new MemoryStream(Convert.FromBase64String(s));
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var block = new byte[DecompressBlock];
        // Read may return less than a full block; only 0 means the end.
        int n;
        while ((n = gzip.Read(block, 0, block.Length)) > 0) output.Write(block, 0, n);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    public static string TransformDirectory(string name) => name.Replace('\\', '/');

    public static string TransformFile(string name) => name;
}
