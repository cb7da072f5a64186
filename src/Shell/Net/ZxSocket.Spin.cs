using System.Diagnostics;
using System.Net.Sockets;

namespace Shell.Net;

/// <summary>
/// The receive thread's short watch before it blocks: right after a send or a receive an answer is
/// likely to follow within microseconds (a request's answer on a near server, the next request of
/// a chain started by a callback), and a thread blocked in the kernel pays a wake-up of several
/// microseconds when it comes. So for <see cref="SpinMicroseconds"/> after the latest send or
/// receive the thread looks at the socket without blocking; then it blocks as before. Dispatch and
/// callbacks stay on the receive thread; the watch costs at most that time per send or receive.
/// </summary>
public sealed partial class ZxSocket
{
    /// <summary>How long after a send or receive the receive thread watches the socket before blocking (0 turns the watch off).</summary>
    public static int SpinMicroseconds = 200;

    private long _lastTrafficTicks;

    private void NoteTraffic() => Volatile.Write(ref _lastTrafficTicks, Stopwatch.GetTimestamp());

    /// <summary>Returns when bytes are waiting, the watch time since the latest traffic ran out, or the connection is no longer current.</summary>
    private void WatchBeforeBlocking(Socket socket, int generation)
    {
        int micros = SpinMicroseconds;
        if (micros <= 0) return;
        long window = Stopwatch.Frequency * micros / 1_000_000;
        try
        {
            while (socket.Available == 0 && StillCurrent(generation))
            {
                if (Stopwatch.GetTimestamp() - Volatile.Read(ref _lastTrafficTicks) > window) return;
                Thread.SpinWait(8);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The blocking receive that follows reports what happened to the connection.
        }
    }
}
