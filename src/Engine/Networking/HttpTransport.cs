/*
 * Sends web requests over HTTP and follows redirects itself, one loop pass per hop. Each pass
 * builds a fresh message from the current location, method and body, sends it, and either updates
 * those three or hands the response to Receive. Receive publishes headers, then status and length,
 * then streams the body through the shared copy helper. The client and its connection pool are
 * shared by all requests, while everything about one request lives in locals.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Engine.Networking;

/// <summary>
/// HTTP and HTTPS through one shared <see cref="HttpClient"/> (timeouts are per request).
/// Redirects are followed here, not by the client, so that the request's limit holds and a
/// redirect can only lead to another http(s) location.
/// </summary>
internal sealed class HttpTransport : IWebTransport
{
    public static readonly HttpTransport Instance = new();

    /// <summary>
    /// Connections are replaced after two minutes, so a long-running process picks up changed name
    /// lookups.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // The client's own limit would apply to every request alike, so it is off; the
        // cancellation token passed to SendAsync has to end a slow one.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task SendAsync(WebRequest request, CancellationToken cancel)
    {
        var location = new Uri(request.Url);
        string method = request.Method;
        byte[]? body = request.Body;
        for (int redirects = 0; ; redirects++)
        {
            // A message cannot be sent twice, so each hop needs a new one.
            using var message = Build(request, location, method, body);
            // Returns once the headers are in, so large bodies are streamed instead of buffered
            // and a redirect is followed without reading its body.
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            // A redirect status without a Location header is delivered to the caller as an
            // ordinary response.
            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } next)
            {
                // The count is of redirects already followed: a limit of 2 follows two and fails
                // on the third, and 0 refuses the first.
                if (redirects >= request.RedirectLimit)
                    throw new WebTransportException(WebRequestResult.ConnectionError,
                        $"Too many redirects: more than {request.RedirectLimit} (the last one, from '{location}', leads to '{next}').", (long)response.StatusCode);
                // Location may be relative; it resolves against the current hop, not the first
                // URL.
                var target = next.IsAbsoluteUri ? next : new Uri(location, next);
                if (target.Scheme is not ("http" or "https"))
                    throw new WebTransportException(WebRequestResult.ConnectionError,
                        $"The redirect from '{location}' to '{target.OriginalString}' was refused: a web answer may only lead to another http or https location.", (long)response.StatusCode);
                // 303, and 301/302 after a POST, continue as a GET without the body (as browsers do).
                if (response.StatusCode == HttpStatusCode.SeeOther || (method == "POST" && (int)response.StatusCode is 301 or 302))
                {
                    // HEAD stays HEAD so that no body is asked for. 307 and 308 skip this block
                    // and repeat the method and body unchanged.
                    method = method == "HEAD" ? "HEAD" : "GET";
                    body = null;
                }
                location = target;
                continue;
            }
            await Receive(request, response, cancel).ConfigureAwait(false);
            return;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    private static HttpRequestMessage Build(WebRequest request, Uri location, string method, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), location);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            if (request.BodyContentType is { } ct) message.Content.Headers.TryAddWithoutValidation("Content-Type", ct);
        }
        // Compares scheme, host and port with the first URL, not the previous hop. A move from
        // http to https therefore counts as another origin, and a chain that returns to the first
        // origin carries the credentials again.
        bool sameOrigin = Uri.Compare(location, new Uri(request.Url), UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
        foreach (var (name, value) in request.RequestHeaders)
        {
            // Credentials go only to the origin they were meant for.
            if (!sameOrigin && (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase))) continue;
            // Content headers such as Content-Language are refused here and belong on the body, so
            // an empty body is created when there is none.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            // Removing first lets a caller's Content-Type replace the one taken from
            // BodyContentType instead of joining it.
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    /// <summary>
    /// Error statuses come this way too: a 404 is announced and its body copied like that of a 200.
    /// </summary>
    private static async Task Receive(WebRequest request, HttpResponseMessage response, CancellationToken cancel)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(response.Headers, headers);
        Collect(response.Content.Headers, headers);
        request.SetResponseHeaders(headers);
        // A compressed body's length says nothing about what it unpacks to: the limit counts unpacked bytes.
        bool compressed = response.Content.Headers.ContentEncoding.Count > 0;
        // HTTP/2 carries no reason phrase, so the status name stands in, such as "NotFound" for
        // 404.
        request.BeginResponse((long)response.StatusCode, response.ReasonPhrase ?? response.StatusCode.ToString(), compressed ? null : response.Content.Headers.ContentLength);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await WebTransports.CopyBodyAsync(stream, request, cancel).ConfigureAwait(false);
    }

    private static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        // Repeated values are joined into one string. Names ignore case, and the content headers,
        // collected second, win over an equal name.
        foreach (var h in from) into[h.Key] = string.Join(", ", h.Value);
    }
}
