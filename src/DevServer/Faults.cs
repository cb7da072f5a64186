namespace DevServer;

/// <summary>What the next answer of the game server is replaced with.</summary>
public enum FaultFrame
{
    None = 0,
    /// <summary>A length word above the client's body limit.</summary>
    BadLength = 1,
    /// <summary>The answer with an index no request has.</summary>
    WrongIndex = 2,
    /// <summary>An enciphered body of random bytes.</summary>
    Garbage = 3,
    /// <summary>The first half of the answer's frame, then the connection is closed.</summary>
    Truncated = 4,
}

/// <summary>
/// Fault switches of the game server, settable from tests and from the admin endpoint. Every
/// property is read by the connection threads as it is at that moment.
/// </summary>
public sealed class Faults
{
    private volatile int _closeAfterFrames = -1;
    private volatile int _resetAfterFrames = -1;
    private volatile bool _refuse;
    private volatile bool _stall;
    private volatile int _answerDelayMs;
    private volatile bool _dropHeartbeats;
    private volatile int _nextFrame;
    private volatile bool _maintenance;
    private volatile bool _paymentFails;
    private volatile string? _loginRefusal;

    /// <summary>Close a connection (orderly) after it has sent this many frames; -1 = never.</summary>
    public int CloseAfterFrames { get => _closeAfterFrames; set => _closeAfterFrames = value; }

    /// <summary>Reset a connection (abortive close) after it has sent this many frames; -1 = never.</summary>
    public int ResetAfterFrames { get => _resetAfterFrames; set => _resetAfterFrames = value; }

    /// <summary>Refuse new connections (the listener is closed while set).</summary>
    public bool RefuseConnections { get => _refuse; set => _refuse = value; }

    /// <summary>Accept connections, then never answer anything.</summary>
    public bool Stall { get => _stall; set => _stall = value; }

    /// <summary>Wait this long before every answer.</summary>
    public int AnswerDelayMs { get => _answerDelayMs; set => _answerDelayMs = value; }

    /// <summary>Leave heartbeats unanswered.</summary>
    public bool DropHeartbeats { get => _dropHeartbeats; set => _dropHeartbeats = value; }

    /// <summary>Replace the next answer with a faulty frame (one shot).</summary>
    public FaultFrame NextFrame { get => (FaultFrame)_nextFrame; set => _nextFrame = (int)value; }

    /// <summary>Answer every game request with the "server stopped" error.</summary>
    public bool Maintenance { get => _maintenance; set => _maintenance = value; }

    /// <summary>Refuse every login with this text (JSON: a plain text or a formatted message); null = log in as usual.</summary>
    public string? LoginRefusal { get => _loginRefusal; set => _loginRefusal = value; }

    /// <summary>The payment endpoint answers 500.</summary>
    public bool PaymentFails { get => _paymentFails; set => _paymentFails = value; }

    /// <summary>Takes the one-shot faulty frame, if any.</summary>
    internal FaultFrame TakeNextFrame() => (FaultFrame)Interlocked.Exchange(ref _nextFrame, 0);

    public void Clear()
    {
        CloseAfterFrames = ResetAfterFrames = -1;
        RefuseConnections = Stall = DropHeartbeats = Maintenance = PaymentFails = false;
        AnswerDelayMs = 0;
        NextFrame = FaultFrame.None;
        LoginRefusal = null;
    }
}
