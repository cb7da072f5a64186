using Newtonsoft.Json.Linq;

namespace DevServer.Game;

/// <summary>
/// The demo's fleets: "sendFleet" [from position id, to position id, seconds] answers
/// [1, fleet id, arrival time stamp] and pushes <see cref="ArrivalPush"/> [1, fleet id, to] on the
/// same connection when the fleet arrives.
/// </summary>
internal static class FleetFunctions
{
    public const int ArrivalPush = 2201;
    public const int DefaultSeconds = 3;
    public const int MaxSeconds = 3600;
    private static int _nextFleet;

    public static (string Json, bool IsError)? TryCall(GameConnection connection, string func, JArray args)
    {
        if (func != "sendFleet") return null;
        if (connection.Account is null) return (GameFunctions.Array(-4, "not logged in"), true);
        if (args.Count < 2 || args[0].Type != JTokenType.Integer || args[1].Type != JTokenType.Integer)
            return (GameFunctions.Array(-6, "sendFleet needs [from, to, seconds]"), true);
        int from = (int)args[0], to = (int)args[1];
        int seconds = args.Count > 2 && args[2].Type == JTokenType.Integer ? (int)args[2] : DefaultSeconds;
        if (from == to) return (GameFunctions.Array(-6, "a fleet needs a target other than its start"), true);
        if (seconds < 0 || seconds > MaxSeconds) return (GameFunctions.Array(-6, $"seconds must lie between 0 and {MaxSeconds}"), true);
        int fleet = Interlocked.Increment(ref _nextFleet);
        long arrival = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + seconds;
        _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ =>
        {
            if (!connection.IsClosed) connection.Push(ArrivalPush, GameFunctions.Array(1, fleet, to));
        }, TaskScheduler.Default);
        return (GameFunctions.Array(1, fleet, arrival), false);
    }
}
