namespace Shell.Net;

public static partial class BaseRpc
{
    /// <summary>Seconds a request may wait for its answer before its connection counts as lost.</summary>
    public const float RequestTimeout = 20f;

    // Counted under SlotGate since the process started (a new host does not clear them).
    private static long _sentCount, _answeredCount, _failedCount;

    /// <summary>Requests registered, answered (an answer or server error came) and failed (lost connection or time limit) so far.</summary>
    public static (long Sent, long Answered, long Failed) Totals
    {
        get { lock (SlotGate) return (_sentCount, _answeredCount, _failedCount); }
    }

    /// <summary>The unscaled time the oldest waiting request was sent, or null when none waits.</summary>
    public static float? OldestPendingSentAt()
    {
        lock (SlotGate)
        {
            float? oldest = null;
            foreach (var r in S._reqList)
                if (r is not null && (oldest is null || r.SentAt < oldest)) oldest = r.SentAt;
            return oldest;
        }
    }

    /// <summary>The oldest waiting request's function name (for the log), or null.</summary>
    internal static string? OldestPendingFunc()
    {
        lock (SlotGate)
        {
            Request? oldest = null;
            foreach (var r in S._reqList)
                if (r is not null && (oldest is null || r.SentAt < oldest.SentAt)) oldest = r;
            return oldest?.Func;
        }
    }

    /// <summary>
    /// Takes every waiting request out and tells each caller it failed: its callback gets the
    /// client-made answer [<see cref="NetworkError.ERR_NO_ANSWER"/>, reason] on the main thread,
    /// with <paramref name="socket"/> (the one the manager drives from now on, so what the caller
    /// queues there runs). Returns how many failed.
    /// </summary>
    public static int FailPending(ZxSocket socket, string reason)
    {
        var failed = new List<Request>();
        lock (SlotGate)
        {
            var slots = S._reqList;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { } r) failed.Add(r);
                slots[i] = null;
            }
            _failedCount += failed.Count;
        }
        if (failed.Count == 0) return 0;
        string answer = Newtonsoft.Json.JsonConvert.SerializeObject(new object[] { NetworkError.ERR_NO_ANSWER, reason });
        foreach (var r in failed)
        {
            try { r.CallBack(socket, answer); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        EngineLog.LogWarning($"{failed.Count} waiting request(s) failed: {reason}");
        return failed.Count;
    }
}
