using Newtonsoft.Json.Linq;
using Shell.Net;

namespace Shell.Events;

/// <summary>
/// The game server's clock on the client: synchronised once from the server, then advanced with
/// the real-time clock. Ticks <see cref="TimePassSecond"/> on every new server second and
/// <see cref="TimePass"/> every tenth frame. Main thread.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public static TimeManager? Instance { get => S.Instance; private set => S.Instance = value; }

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Server time zone offset in whole hours.</summary>
    public static int svcTimeZone { get => S.svcTimeZone; set => S.svcTimeZone = value; }
    /// <summary>Real time since start-up in whole seconds when the server time was received.</summary>
    public static long lastRealTime { get => S.lastRealTime; set => S.lastRealTime = value; }
    /// <summary>The server's Unix time at that moment; 0 = never synchronised.</summary>
    public static long lastTimeStamp { get => S.lastTimeStamp; set => S.lastTimeStamp = value; }
    /// <summary>The last server second announced to <see cref="TimePassSecond"/>.</summary>
    public static long recordTs { get => S.recordTs; set => S.recordTs = value; }
    #pragma warning restore IDE1006

    /// <summary>Called once per new server second with the server timestamp.</summary>
    public static ZxEvent<long> TimePassSecond { get => S.TimePassSecond; }
    /// <summary>Called every tenth frame with the server timestamp.</summary>
    public static ZxEvent<long> TimePass { get => S.TimePass; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal TimeManager? Instance;
        internal int svcTimeZone;
        internal long lastRealTime;
        internal long lastTimeStamp;
        internal long recordTs;
        internal ZxEvent<long> TimePassSecond = new("TimePassSecond");
        internal ZxEvent<long> TimePass = new("TimePass");
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Server Unix time in seconds; the device's UTC time until synchronised.</summary>
    public static long ServerTimestamp => lastTimeStamp != 0
        ? (long)Time.RealtimeSinceStartup + lastTimeStamp - lastRealTime
        : DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The server's local wall-clock time.</summary>
    public static DateTime ServerDateTime => TimeParse.TimeStampZero.AddSeconds(ServerTimestamp + svcTimeZone * 3600L);

    public static DateTime ToServerDateTime(long ts) => TimeParse.TimeStamp2CertainDate(ts, svcTimeZone);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks the server for its time ("getUnixTimeStamp"); <paramref name="callback"/> runs once synchronised.</summary>
    /// <summary>Asks the server for its clock; <paramref name="onFailed"/> hears a refused, unreadable or unanswered request.</summary>
    public void Refresh(Action? callback, Action<string>? onFailed = null)
    {
        BaseRpc.Send("getUnixTimeStamp", null, (socket, json) =>
        {
            JArray answer;
            try { answer = JArray.Parse(json ?? ""); }
            catch (Newtonsoft.Json.JsonException) { answer = new JArray(0, "bad answer"); }
            socket.RunInMainThread(() => Apply(answer, callback, onFailed));
        }, false, false);
    }

    /// <summary>Takes the clock from the answer [1, seconds, zone] only when all of it reads; else the clock stays as it was.</summary>
    internal static void Apply(JArray answer, Action? callback, Action<string>? onFailed = null)
    {
        if (!TryRead(answer, out long seconds, out int zone, out string why))
        {
            EngineLog.LogWarning("Server clock not changed: " + why);
            if (onFailed is not null) onFailed(why);
            // A lost connection tells the player itself; a dialog per request would repeat it.
            else if (!(answer.Count > 0 && answer[0].Type == JTokenType.Integer && (int)answer[0] == NetworkError.ERR_NO_ANSWER))
                BaseRpc.DefaultErrorHandle(why);
            return;
        }
        lastRealTime = (long)Time.RealtimeSinceStartup;
        lastTimeStamp = seconds;
        svcTimeZone = zone;
        callback?.Invoke();
    }

    private static bool TryRead(JArray answer, out long seconds, out int zone, out string why)
    {
        seconds = 0;
        zone = 0;
        if (answer.Count == 0 || answer[0].Type != JTokenType.Integer || (long)answer[0] != 1)
        {
            why = answer.Count > 1 ? TextOf(answer[1]) : "";
            return false;
        }
        why = "bad server time answer";
        if (answer.Count < 3 || answer[1].Type != JTokenType.Integer || answer[2].Type != JTokenType.Integer) return false;
        try
        {
            seconds = (long)answer[1];
            zone = (int)answer[2];
        }
        catch (OverflowException) { return false; }
        return true;
    }

    private static string TextOf(JToken t) => t.Type == JTokenType.String ? (string)t! : t.ToString(Newtonsoft.Json.Formatting.None);

    protected override void Update()
    {
        long ts = ServerTimestamp;
        if (ts != recordTs)
        {
            recordTs = ts;
            TimePassSecond.Broadcast(ts);
        }
        if (Time.FrameCount % 10 == 0) TimePass.Broadcast(ts);
    }

    public void Destroy() => EngineObject.Destroy(this);
}
