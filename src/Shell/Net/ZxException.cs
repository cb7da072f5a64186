using System.Net.Sockets;

namespace Shell.Net;

/// <summary>The one error type of the network, with what set it off.</summary>
public sealed class ZxException : Exception
{
    public enum TriggerType
    {
        /// <summary>Not raised by the shell; handled as "ignore".</summary>
        Default = 0,
        /// <summary>Name resolution or connect failed.</summary>
        Connect = 1,
        /// <summary>Connecting took longer than 10 seconds.</summary>
        GiveUpConnect = 2,
        /// <summary>Receive or frame parsing failed.</summary>
        Receive = 3,
        /// <summary>Writing to the OS socket failed.</summary>
        Send = 4,
        /// <summary>A heartbeat went unanswered.</summary>
        HeartBeat = 5,
        /// <summary>An answer came for a request index with no pending request.</summary>
        Reconnect = 6,
        /// <summary>The server asked the user to log in again.</summary>
        ExitWithConfirm = 7,
        /// <summary>The server closed the connection.</summary>
        ExitImmediately = 8,
    }

    public ZxException(TriggerType trigger) => triggerType = trigger;

    public ZxException(TriggerType trigger, string message) : base(message) => triggerType = trigger;

    public ZxException(TriggerType trigger, string message, Exception? inner) : base(message, inner) => triggerType = trigger;

    #pragma warning disable IDE1006 // names the game module uses
    public TriggerType triggerType { get; set; }
    #pragma warning restore IDE1006

    /// <summary>Follows the inner-error chain to its end; true when that innermost error is an OS socket error.</summary>
    public bool GetBaseSocketException(out SocketException? socketError)
    {
        Exception e = this;
        while (e.InnerException is not null) e = e.InnerException;
        socketError = e as SocketException;
        return socketError is not null;
    }

    /// <summary>"[code-kind]message" of a socket error, in the portable numbering (10054 reset, 10061 refused).</summary>
    public static string GetSocketErrorMsg(SocketException socketError) =>
        string.Format("[{0}-{1}]{2}", (int)socketError.SocketErrorCode, socketError.SocketErrorCode, socketError.Message);
}

public static class ExceptionExtension
{
    /// <summary>The error itself when it is a <see cref="ZxException"/>, else a new one wrapping it.</summary>
    public static ZxException RaiseToZxException(this Exception error, ZxException.TriggerType defaultTriggerType, string message)
    {
        if (error is ZxException zx) return zx;
        return new ZxException(defaultTriggerType, string.IsNullOrEmpty(message) ? error.Message : message, error);
    }
}
