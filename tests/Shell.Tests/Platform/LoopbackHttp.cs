/*
 * Serves requests one at a time on a background task that the constructor starts and Dispose ends.
 * A test sets Status and Body before its client calls BaseUrl, and reads Targets once the answer
 * has arrived.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Platform;

/// <summary>A one-route HTTP/1.1 server on a free loopback port: records each request target and answers with a set status and body.</summary>
internal sealed class LoopbackHttp : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _targets = new();

    public LoopbackHttp()
    {
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{\"code\":1}";

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Returns a copy made under the lock, so a test can walk the list while Serve is still adding
    /// to it.
    /// </summary>
    public IReadOnlyList<string> Targets { get { lock (_targets) return _targets.ToList(); } }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, and that is how the loop
            // normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync() ?? "";
                // Reads the headers up to the blank line. A request body is never read.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var parts = requestLine.Split(' ');
                // Recorded before the answer is written, so a client that has its answer will find
                // its target in the list.
                if (parts.Length > 1) lock (_targets) _targets.Add(parts[1]);
                var body = Encoding.UTF8.GetBytes(Body);
                // The length counts UTF-8 bytes, not characters, or a body with non-ASCII text
                // would be cut short.
                var head = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
