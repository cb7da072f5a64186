/*
 * Serves GET and HEAD from the local file system. The method is checked and the URL turned into a
 * path before the file is opened; BeginResponse then announces status and length ahead of the body
 * bytes. A missing or unreadable file leaves as a WebTransportException, from which WebRequest
 * takes its result and code.
 */
namespace Engine.Networking;

/// <summary>Reads "file://" locations and plain paths.</summary>
internal sealed class LocalFileTransport : IWebTransport
{
    public static readonly LocalFileTransport Instance = new();

    public async Task SendAsync(WebRequest request, CancellationToken cancel)
    {
        WebTransports.RequireRead(request);
        string path = WebTransports.ToLocalPath(request.Url);
        // File.Exists is also false for a directory, so that ends as 404 too.
        if (!File.Exists(path))
            throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{path}': the file does not exist.", 404);
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WebTransportException(WebRequestResult.ConnectionError, $"Cannot read '{path}': {e.Message}", 403);
        }
        await using (stream)
        {
            // Devices and pipes have no length: their body is bounded by the request's limit instead.
            request.BeginResponse(200, "OK", stream.CanSeek ? stream.Length : null);
            // HEAD stops after the length is reported, having still proved that the file opens.
            if (request.Method == "GET") await WebTransports.CopyBodyAsync(stream, request, cancel).ConfigureAwait(false);
        }
    }
}
