namespace Engine.Networking;

/// <summary>Moves one request's bytes: over HTTP(S), from a local file, or from an entry in a zip archive.</summary>
internal interface IWebTransport
{
    /// <summary>Reports the status and streams the body into the request; throws on failure.</summary>
    Task SendAsync(WebRequest request, CancellationToken cancel);
}

internal static class WebTransports
{
    public const string ArchivePrefix = "jar:";

    public static IWebTransport For(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return HttpTransport.Instance;
        if (url.StartsWith(ArchivePrefix, StringComparison.OrdinalIgnoreCase)) return ArchiveTransport.Instance;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || !url.Contains("://")) return LocalFileTransport.Instance;
        throw new WebTransportException(WebRequestResult.ConnectionError, $"Unsupported URL scheme in '{url}'.");
    }

    /// <summary>"file:///a/b%20c" -> "/a/b c" ("file://C:/x" -> "C:/x"); a plain path is returned as it is.</summary>
    public static string ToLocalPath(string location)
    {
        if (!location.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return location;
        string rest = location[5..];
        if (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[2..];
        rest = Uri.UnescapeDataString(rest);
        if (rest.Length >= 3 && rest[0] == '/' && char.IsLetter(rest[1]) && rest[2] == ':') rest = rest[1..];
        return rest;
    }

    /// <summary>Streams a source into the request's download handler.</summary>
    public static async Task CopyBodyAsync(Stream source, WebRequest request, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int n = await source.ReadAsync(buffer.AsMemory(), cancel).ConfigureAwait(false);
            if (n == 0) return;
            request.ReceiveBody(buffer.AsSpan(0, n));
        }
    }

    public static void RequireRead(WebRequest request)
    {
        if (request.Method is not ("GET" or "HEAD"))
            throw new WebTransportException(WebRequestResult.ConnectionError, $"{request.Method} is not possible on a file location; only GET reads it.");
    }
}
