using System.Text;
using Shell.Net.Widgets;

namespace Shell.Net;

/// <summary>
/// Requests and answers of the game module over the default socket: a named server function
/// with JSON parameters, remembered under an index 1 .. 2047 until its answer comes; with a
/// touch blocker and a loading indicator shown after 3 s when asked.
/// </summary>
public static partial class BaseRpc
{
    public const float RpcLoadingTime = 3.0f;
    private const int SlotCount = 2048;

    /// <summary>What this keeps for the host now running: made fresh for each host, with no request waiting.</summary>
    private sealed class HostStatics
    {
        internal GameObject? _networkLoading;
        internal GameObject? _touchBlockLayer;
        internal ZxSocket? _socket;
        internal readonly Request?[] _reqList = new Request?[SlotCount];
        internal int _index = 1;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    // Guards the slot table of every host and the process-wide totals: the receive thread and the main thread both use them.
    private static readonly object SlotGate = new();
    // One delegate for every request (a method group would allocate one per call).
    private static readonly Action<string?, Request> ServerErrorCallback = OnServerError;
    private static readonly Action<ZxSocket, NetMessage> GameHandler = OnGame;
    private static readonly Action<ZxSocket, NetMessage> ErrorHandler = OnError;

    /// <summary>The socket handed to callbacks.</summary>
    public static ZxSocket? Socket => S._socket;

    /// <summary>Number of requests waiting for their answer.</summary>
    public static int PendingCount
    {
        get { lock (SlotGate) return S._reqList.Count(r => r is not null); }
    }

    /// <summary>Takes the default socket, creates the two widgets under "/Main/pfb_Network" and fills the game and error slots.</summary>
    public static void Init()
    {
        var s = S;
        s._socket = _ZxSocketManager.Instance?.DefaultSocket;
        var main = GameObject.Find("Main");
        if (main is not null)
        {
            var holder = main.Transform.Find("pfb_Network")?.GameObject;
            if (holder is null)
            {
                holder = new GameObject("pfb_Network");
                holder.Transform.SetParent(main.Transform, false);
            }
            s._networkLoading ??= InstantiateUnder("pfb_NetworkLoading", holder);
            s._touchBlockLayer ??= InstantiateUnder("pfb_TouchBlockLayer", holder);
        }
        else
        {
            EngineLog.LogWarning("BaseRpc: no scene object \"Main\"; the loading indicator and touch blocker are not created.");
        }
        MessageHandler.OnGame = GameHandler;
        MessageHandler.OnError = ErrorHandler;
    }

    /// <summary>The slot holds exactly <see cref="OnGame"/> or <see cref="OnError"/>, which keep nothing of a message after the call.</summary>
    internal static bool IsOwnHandler(Action<ZxSocket, NetMessage> slot) => slot == GameHandler || slot == ErrorHandler;

    private static GameObject? InstantiateUnder(string template, GameObject parent)
    {
        var t = Engine.Resources.Load<GameObject>(template);
        if (t is null)
        {
            EngineLog.LogWarning("BaseRpc: the object template " + template + " is missing.");
            return null;
        }
        return EngineObject.Instantiate(t, parent.Transform, false);
    }

    public static void SendWithTouchBlocking(string func, string? jsonParams, Action<ZxSocket, string?>? callback) =>
        Send(func, jsonParams, callback, true, true);

    /// <summary>Sends a game request; the answer's JSON text reaches <paramref name="callback"/> on the receive thread.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The frame does not fit the 32768-byte send buffer; nothing is sent or registered.</exception>
    public static void Send(string func, string? paramsJsonString, Action<ZxSocket, string?>? callback, bool showLoading = false, bool blockTouch = false)
    {
        var socket = _ZxSocketManager.Instance?.DefaultSocket ?? throw new InvalidOperationException("There is no socket manager.");
        string ps = paramsJsonString ?? "[]";
        int bodyLen = 12 + Encoding.UTF8.GetByteCount(func) + Encoding.UTF8.GetByteCount(ps);
        // Checked before registering, so a request that cannot be sent leaves no pending slot behind.
        if (4 + bodyLen > socket.SendBuf.GetSize())
            throw new ArgumentOutOfRangeException(nameof(paramsJsonString), $"the request {func} needs {4 + bodyLen} bytes, more than the send buffer of {socket.SendBuf.GetSize()}");
        var request = Request.Create(func, callback, ServerErrorCallback);
        int i = AddRequest(request, showLoading, blockTouch);
        var buf = socket.SendBuf;
        FrameCodec.WriteHead(buf, bodyLen, i, Opcode.Send.GAME);
        buf.WriteStringUShort(func);
        buf.WriteStringUShort(ps);
        socket.Send(buf);
    }

    /// <summary>1, 2, ..., 2047, then 1 again; never 0.</summary>
    public static int IncreaseIndex() => NextIndex(S);

    private static int NextIndex(HostStatics s)
    {
        int i = s._index;
        s._index = i >= SlotCount - 1 ? 1 : i + 1;
        return i;
    }

    public static int AddRequest(Request req, bool showLoading, bool blockTouch)
    {
        lock (SlotGate)
        {
            var s = S;
            int index = NextIndex(s);
            s._reqList[index] = req;
            if (blockTouch) _TouchBlockLayer.Instance?.SetBlock(true);
            if (showLoading) _NetworkLoading.Instance?.Show(index, RpcLoadingTime);
            req.IsBlockTouch = blockTouch;
            req.IsLoading = showLoading;
            req.SentAt = Engine.Time.UnscaledTime;
            _sentCount++;
            return index;
        }
    }

    /// <summary>Takes the request out of its slot; none for an index outside 1 .. 2047 or an empty slot.</summary>
    public static Request? GetRequest(int index)
    {
        lock (SlotGate)
        {
            if (index <= 0 || index >= SlotCount) return null;
            var slots = S._reqList;
            var r = slots[index];
            slots[index] = null;
            if (r is not null) _answeredCount++;
            return r;
        }
    }

    /// <summary>Ends a request's touch blocking and loading indicator. "Touc" (spelled so on purpose: built game modules call this name).</summary>
    public static void HandleLoadingAndToucBlocking(bool touchBlocking, bool showLoading, int msgIndex)
    {
        if (touchBlocking) _TouchBlockLayer.Instance?.SetBlock(false);
        if (showLoading) _NetworkLoading.Instance?.Hide(msgIndex);
    }

    /// <summary>An answer to a game request (receive thread).</summary>
    public static void OnGame(ZxSocket socket, NetMessage message)
    {
        var req = GetRequest(message.Index);
        if (req is null)
        {
            QueueMissingRequest(socket, message);
            return;
        }
        if (req.IsBlockTouch || req.IsLoading) QueueWidgetRelease(socket, req, message.Index);
        try
        {
            req.CallBack(S._socket ?? socket, message.JsonString);
        }
        catch (Exception e)
        {
            socket.RunInMainThread(() => NetDialogs.Current.Ok(e.ToString()));
        }
    }

    // Apart from OnGame: a closure there would be built for every answer, not only for these.
    private static void QueueMissingRequest(ZxSocket socket, NetMessage message)
    {
        var e = new ZxException(ZxException.TriggerType.Reconnect, "can't find req: " + message.ToLogString());
        socket.RunInMainThread(() => socket.HandleZxException(e));
    }

    private static void QueueWidgetRelease(ZxSocket socket, Request req, int index) =>
        socket.RunInMainThread(() => HandleLoadingAndToucBlocking(req.IsBlockTouch, req.IsLoading, index));

    /// <summary>A server error answer (receive thread); the main thread gets the message's values, as the socket reuses the message.</summary>
    public static void OnError(ZxSocket socket, NetMessage message)
    {
        var req = GetRequest(message.Index);
        int index = message.Index;
        string? json = message.JsonString;
        string missing = req is null ? "can't find req: " + message.ToLogString() : "";
        socket.RunInMainThread(() =>
        {
            if (req is null)
            {
                socket.HandleZxException(new ZxException(ZxException.TriggerType.Reconnect, missing));
                return;
            }
            if (req.IsBlockTouch) _TouchBlockLayer.Instance?.SetBlock(false);
            if (req.IsLoading) _NetworkLoading.Instance?.Hide(index);
            EngineLog.LogWarning(ErrorAnswerLogLine(req.Func, index, json));
            if (req.OnError is not null) req.OnError(json, req);
            else NetDialogs.Current.Ok(NetTexts.Get("服务器错误：{0} - {1}", req.Func, json));
        });
    }

    /// <summary>The log line of a server error answer: function, index and result code (the body itself is not logged).</summary>
    internal static string ErrorAnswerLogLine(string func, int index, string? json)
    {
        string code;
        try { code = GetResultCode(json ?? "").ToString(System.Globalization.CultureInfo.InvariantCulture); }
        catch (FormatException) { code = "unreadable"; }
        return $"Server error answer to '{func}' (index {index}): code {code}, {json?.Length ?? 0} characters.";
    }

    /// <summary>The default error callback: maintenance leads to the re-login dialog, anything else to the error dialog.</summary>
    public static void OnServerError(string? message, Request request)
    {
        int code;
        try { code = GetResultCode(message ?? ""); }
        catch (FormatException) { code = 0; }
        if (code == NetworkError.ERR_SERVER_STOPPED && S._socket is { } socket)
        {
            socket.HandleZxException(new ZxException(ZxException.TriggerType.ExitWithConfirm, NetTexts.Get("服务器维护中，点击确认返回登录界面。")));
            return;
        }
        NetDialogs.Current.Ok(NetTexts.Get("服务器错误：{0} - {1}", request.Func, message));
    }

    /// <summary>Queues an OK dialog with the translated server text.</summary>
    public static void DefaultErrorHandle(string? errMsg)
    {
        var text = NetTexts.TranslateJsonString(errMsg);
        if (S._socket is { } socket) socket.RunInMainThread(() => NetDialogs.Current.Ok(text));
        else NetDialogs.Current.Ok(text);
    }

    /// <summary>The array's first element: the characters from index 1 up to the first "," or "]".</summary>
    public static int GetResultCode(string message)
    {
        int end = message.IndexOfAny(new[] { ',', ']' }, Math.Min(1, message.Length));
        if (end < 0) end = message.Length;
        var digits = message.AsSpan(Math.Min(1, message.Length), Math.Max(0, end - 1));
        return int.Parse(digits.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The text after the first "," up to, not including, the last character.</summary>
    public static string GetData(string message)
    {
        if (message.Length == 0) return "";
        int comma = message.IndexOf(',');
        if (comma < 0 || comma >= message.Length - 1) return message[..^1];
        return message.Substring(comma + 1, message.Length - comma - 2);
    }

    /// <summary>After a socket replacement: index 1, all pending requests dropped without callbacks.</summary>
    public static void Reset()
    {
        lock (SlotGate)
        {
            var s = S;
            s._index = 1;
            Array.Clear(s._reqList);
            s._socket = _ZxSocketManager.Instance?.DefaultSocket;
        }
    }

    public static void Clear()
    {
        var s = S;
        lock (SlotGate)
        {
            s._index = 1;
            Array.Clear(s._reqList);
            s._socket = null;
        }
        if (s._networkLoading != null) EngineObject.Destroy(s._networkLoading!);
        if (s._touchBlockLayer != null) EngineObject.Destroy(s._touchBlockLayer!);
        s._networkLoading = s._touchBlockLayer = null;
        MessageHandler.OnGame = null;
        MessageHandler.OnError = null;
    }
}
