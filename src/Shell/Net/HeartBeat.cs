namespace Shell.Net;

/// <summary>
/// The heartbeat of one socket: after 30 s of silence the socket sends a heartbeat frame; an
/// answer must come within 10 s of real time or the connection fails with trigger HeartBeat.
/// Main thread only.
/// </summary>
public sealed class HeartBeat
{
    public const float IdleTimeToSendHeartBeat = 30f;
    public const float HeartBeatWaitTime = 10f;

    private bool _isChecking;
    private float _time;

    /// <summary>A heartbeat was sent and its answer has not come.</summary>
    public bool IsChecking => _isChecking;

    public void SendHeartBeat(ZxSocket socket)
    {
        if (_isChecking) return;
        DoSendHeartBeart(socket);
        _isChecking = true;
        _time = Time.RealtimeSinceStartup;
    }

    /// <summary>Sends one heartbeat frame. "HeartBeart" (spelled so on purpose: built game modules call this name).</summary>
    public void DoSendHeartBeart(ZxSocket socket) => SendEmptyFrame(socket, Opcode.Send.HEART_BEAT);

    public void RecvHeartBeat(ZxSocket socket)
    {
        _isChecking = false;
        _time = Time.RealtimeSinceStartup;
    }

    /// <summary>The server pushed its heartbeat: reply; the check state is not touched.</summary>
    public void OnHearbeatPush(ZxSocket socket) => SendEmptyFrame(socket, Opcode.Send.HEART_BEAT_RES);

    /// <summary>Fails with "HeartBeat timeout" when the answer is 10 s late.</summary>
    public void Update(ZxSocket socket)
    {
        if (!_isChecking) return;
        if (Time.RealtimeSinceStartup - _time < HeartBeatWaitTime) return;
        _isChecking = false;
        _time = 0;
        throw new ZxException(ZxException.TriggerType.HeartBeat, "HeartBeat timeout");
    }

    /// <summary>Time in the background never counts as a missing answer.</summary>
    public void OnApplicationPause(bool paused)
    {
        _time = 0;
        _isChecking = false;
    }

    private static void SendEmptyFrame(ZxSocket socket, int opcode)
    {
        var buf = socket.SendBuf;
        FrameCodec.WriteHead(buf, 8, BaseRpc.IncreaseIndex(), opcode);
        socket.Send(buf);
    }
}
