namespace Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    Success,
    /// <summary>No answer: unreachable host, refused, reset, timeout, abort, missing file.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 and up).</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be stored (for example the target file could not be written).</summary>
    DataProcessingError,
}

/// <summary>A failure of a transport with the result and response code it stands for.</summary>
internal sealed class WebTransportException : Exception
{
    public WebTransportException(WebRequestResult result, string message, long responseCode = 0) : base(message)
    {
        Result = result;
        ResponseCode = responseCode;
    }

    public WebRequestResult Result { get; }
    public long ResponseCode { get; }
}
