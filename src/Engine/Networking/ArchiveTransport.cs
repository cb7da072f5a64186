/*
 * Serves a web request from a file inside a zip archive, answering with HTTP-like status codes.
 * Parse splits the location into archive and entry; SendAsync then opens the archive, finds the
 * entry, announces the response and streams the body through the shared copy helper. The archive
 * is opened and closed within each request, so the single instance keeps no state between
 * requests.
 */
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Networking;

/// <summary>
/// Reads "jar:file://&lt;zip path&gt;!/&lt;entry path&gt;": an entry inside a zip archive, the way
/// packaged files sit inside the application package on Android.
/// </summary>
internal sealed class ArchiveTransport : IWebTransport
{
    public static readonly ArchiveTransport Instance = new();

    /// <summary>Splits an archive location into the archive file and the entry name.</summary>
    public static (string ArchivePath, string Entry) Parse(string url)
    {
        // Drops the prefix by length without checking it, so the caller must already have matched
        // the scheme.
        string rest = url[WebTransports.ArchivePrefix.Length..];
        // The first "!/" is the separator, so an archive path containing that pair would be split
        // too early.
        int bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) throw new WebTransportException(WebRequestResult.ConnectionError, $"'{url}' has no \"!/\" between the archive and the entry.");
        string archive = WebTransports.ToLocalPath(rest[..bang]);
        // Unescaping happens after the split, so "dir/a%20b.txt" names the entry "dir/a b.txt",
        // with no leading slash.
        string entry = Uri.UnescapeDataString(rest[(bang + 2)..]);
        if (archive.Length == 0 || entry.Length == 0) throw new WebTransportException(WebRequestResult.ConnectionError, $"'{url}' names no archive or no entry.");
        return (archive, entry);
    }

    public async Task SendAsync(WebRequest request, CancellationToken cancel)
    {
        WebTransports.RequireRead(request);
        var (archivePath, entryName) = Parse(request.Url);
        if (!File.Exists(archivePath))
            throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{request.Url}': the archive '{archivePath}' does not exist.", 404);
        ZipFile zip;
        try { zip = new ZipFile(archivePath); }
        catch (Exception e) when (e is ZipException or IOException or UnauthorizedAccessException)
        {
            // An archive that exists but cannot be opened reports 403, which callers can tell from
            // the 404 for a missing archive or entry.
            throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{request.Url}': '{archivePath}' is not a readable archive ({e.Message}).", 403);
        }
        using (zip)
        {
            var entry = zip.GetEntry(entryName);
            // Directory entries have no body to send and count as missing.
            if (entry is null || !entry.IsFile)
                throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{request.Url}': the archive has no entry '{entryName}'.", 404);
            // A negative size means the archive does not state it, so the length is passed on as
            // unknown; an empty entry still reports 0.
            request.BeginResponse(200, "OK", entry.Size >= 0 ? entry.Size : null);
            // A request such as HEAD ends here, with status and length but no body.
            if (request.Method != "GET") return;
            try
            {
                // The entry stream reads from the open archive, so it must be disposed before the
                // surrounding using closes the zip.
                await using var stream = zip.GetInputStream(entry);
                await WebTransports.CopyBodyAsync(stream, request, cancel).ConfigureAwait(false);
            }
            catch (ZipException e)
            {
                // Damage may show only while unpacking, after the 200 was announced and some of
                // the body perhaps delivered.
                throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{request.Url}': the entry is damaged ({e.Message}).");
            }
        }
    }
}
