using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer.Update;

/// <summary>
/// Slows the hot-update file answers to a byte rate (tests and demonstrations of the download
/// bar; 0 = full speed), by writing the body through a stream that waits between chunks; counts
/// range requests; and can reset every file request after a number of answers (a failing host).
/// </summary>
public sealed class FileThrottle
{
    /// <summary>Bytes per second for each file answer; 0 = no limit.</summary>
    public int BytesPerSecond { get; set; }

    private int _rangeRequests;
    private int _fileAnswers;

    /// <summary>Fault switch: after this many file answers every further file request has its connection reset (a host dying mid-update); -1 = off.</summary>
    public int FailAfterAnswers { get; set; } = -1;

    /// <summary>File requests answered or refused since the start.</summary>
    public int FileAnswers => Volatile.Read(ref _fileAnswers);

    /// <summary>File requests that asked for a byte range (continued downloads).</summary>
    public int RangeRequests => Volatile.Read(ref _rangeRequests);

    public void Use(WebApplication app, string pathPrefix)
    {
        app.Use(async (ctx, next) =>
        {
            if (ctx.Request.Path.StartsWithSegments(pathPrefix))
            {
                if (ctx.Request.Headers.Range.Count > 0) Interlocked.Increment(ref _rangeRequests);
                int limit = FailAfterAnswers;
                if (Interlocked.Increment(ref _fileAnswers) > limit && limit >= 0)
                {
                    ctx.Abort();
                    return;
                }
            }
            int rate = BytesPerSecond;
            if (rate <= 0 || !ctx.Request.Path.StartsWithSegments(pathPrefix)) { await next(ctx); return; }
            var inner = ctx.Response.Body;
            await using var slow = new SlowStream(inner, rate);
            ctx.Response.Body = slow;
            try { await next(ctx); }
            finally { ctx.Response.Body = inner; }
        });
    }

    private sealed class SlowStream(Stream inner, int rate) : Stream
    {
        // A tenth of a second's worth per write, waiting before each: the last bytes arrive late too.
        private readonly int _chunk = Math.Clamp(rate / 10, 256, 64 * 1024);

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default)
        {
            for (int at = 0; at < buffer.Length; at += _chunk)
            {
                var part = buffer.Slice(at, Math.Min(_chunk, buffer.Length - at));
                await Task.Delay(TimeSpan.FromSeconds((double)part.Length / rate), cancel);
                await inner.WriteAsync(part, cancel);
                await inner.FlushAsync(cancel);
            }
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
            WriteAsync(buffer.AsMemory(offset, count), cancel).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();
        public override Task FlushAsync(CancellationToken cancel) => inner.FlushAsync(cancel);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
