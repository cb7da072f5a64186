/*
 * Accepts TCP connections on a background task and serves each one on a task of its own: the
 * request is parsed from raw bytes, queued in Seen, then handed with the open stream to the
 * handler given to the constructor. The connection closes when the handler's task ends, so a
 * handler that delays keeps its client waiting. Accepting and handling share one stop token, which
 * Dispose cancels. A request is queued before its handler runs, so a test that has an answer can
 * already find the request in Seen.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Networking;

/// <summary>What the test server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (an ephemeral port) for web loader tests. Each connection
/// carries one request; the handler writes the raw answer, so tests can also send broken ones.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<SeenRequest, Stream, CancellationToken, Task> _handler;
    private readonly Task _acceptLoop;

    public LoopbackHttpServer(Func<SeenRequest, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The system picks the port when the listener starts, which the constructor has done by now.
    /// The path must bring its own leading slash, as it directly follows the port.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>
    /// claimedLength changes only the header, while the body is sent as it is: 100 bytes with a
    /// claim of 1000 reach the client as a body cut off 900 bytes short.
    /// </summary>
    public static async Task Respond(Stream s, int status, string reason, byte[] body, string contentType = "text/plain; charset=utf-8", int? claimedLength = null)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {claimedLength ?? body.Length}\r\nX-Test: yes\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public static Task Respond(Stream s, int status, string reason, string body) => Respond(s, status, reason, Encoding.UTF8.GetBytes(body));

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener; either makes this call throw,
            // which ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request is null) return;
                Seen.Enqueue(request);
                await _handler(request, stream, _stop.Token);
            }
            catch (Exception) { /* the client went away or the test ended */ }
        }
    }

    private static async Task<SeenRequest?> ReadRequest(Stream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line, which leaves the body in the
        // stream for the loop below.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.WriteByte(one[0]);
            if (head.Length > 64 * 1024) return null;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        int read = 0;
        while (read < body.Length)
        {
            // One read may bring only part of the body. If the client closes early, the array
            // keeps its announced length and its tail stays zero.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new SeenRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(MemoryStream m)
    {
        if (m.Length < 4) return false;
        // The buffer can be longer than what was written, so the last four bytes are found from
        // Length and not from the array's end.
        var b = m.GetBuffer();
        long n = m.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
