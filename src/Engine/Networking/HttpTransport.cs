using System.Net;
using System.Net.Http.Headers;

namespace Engine.Networking;

/// <summary>HTTP and HTTPS through one shared <see cref="HttpClient"/> (timeouts are per request).</summary>
internal sealed class HttpTransport : IWebTransport
{
    public static readonly HttpTransport Instance = new();

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task SendAsync(WebRequest request, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Body is { } body)
        {
            message.Content = new ByteArrayContent(body);
            if (request.BodyContentType is { } ct) message.Content.Headers.TryAddWithoutValidation("Content-Type", ct);
        }
        foreach (var (name, value) in request.RequestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(response.Headers, headers);
        Collect(response.Content.Headers, headers);
        request.SetResponseHeaders(headers);
        request.BeginResponse((long)response.StatusCode, response.ReasonPhrase ?? response.StatusCode.ToString(), response.Content.Headers.ContentLength);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await WebTransports.CopyBodyAsync(stream, request, cancel).ConfigureAwait(false);
    }

    private static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var h in from) into[h.Key] = string.Join(", ", h.Value);
    }
}
