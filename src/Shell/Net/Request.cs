namespace Shell.Net;

/// <summary>A pending game request: its callbacks, function name and what it blocks or shows.</summary>
public sealed class Request
{
    private static readonly Action<ZxSocket, string?> Nothing = (_, _) => { };

    public Action<ZxSocket, string?> CallBack = Nothing;
    public Action<string?, Request>? OnError;
    public string Func = "null";
    public bool IsBlockTouch;
    public bool IsLoading;
    /// <summary>Engine unscaled time when it was registered.</summary>
    public float SentAt;

    public static Request Create(string func, Action<ZxSocket, string?>? callback, Action<string?, Request>? onError) =>
        new() { Func = func, CallBack = callback ?? Nothing, OnError = onError };
}
