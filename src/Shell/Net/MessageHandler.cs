using Newtonsoft.Json.Linq;

namespace Shell.Net;

/// <summary>Routes every received message by opcode to a callback slot (receive thread).</summary>
public static class MessageHandler
{
    /// <summary>What this keeps for the host now running: made fresh for each host, with every slot empty.</summary>
    private sealed class HostStatics
    {
        internal Action<int, string?>? OnPush;
        internal Action<string?>? OnChat;
        internal Action<ZxSocket, NetMessage>? OnGame;
        internal Action<ZxSocket, NetMessage>? OnLogin;
        internal Action<ZxSocket, NetMessage>? OnError;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static Action<int, string?>? OnPush { get => S.OnPush; set => S.OnPush = value; }
    public static Action<string?>? OnChat { get => S.OnChat; set => S.OnChat = value; }
    public static Action<ZxSocket, NetMessage>? OnGame { get => S.OnGame; set => S.OnGame = value; }
    public static Action<ZxSocket, NetMessage>? OnLogin { get => S.OnLogin; set => S.OnLogin = value; }
    public static Action<ZxSocket, NetMessage>? OnError { get => S.OnError; set => S.OnError = value; }

    /// <summary>The dispatcher, called on the receive thread in arrival order.</summary>
    /// <remarks>
    /// A message of the socket is reused once the dispatch is over: what runs later on the main
    /// thread is given the message's values, never the message.
    /// </remarks>
    public static void OnMessageReceived(ZxSocket socket, NetMessage message)
    {
        switch (message.Opcode)
        {
            case Opcode.Recv.ERROR:
                Deliver(OnError, socket, message);
                break;
            case Opcode.Recv.HEART_BEAT:
                socket.RunInMainThread(socket.HeartBeatAnswered);
                break;
            case Opcode.Recv.CHAT:
                if (OnChat is { } chat) QueueChat(socket, chat, message.JsonString);
                break;
            case Opcode.Recv.GAME when message.Index == -1:
                QueueLoginAnswered(socket);
                Deliver(OnLogin, socket, message);
                break;
            case Opcode.Recv.GAME:
                Deliver(OnGame, socket, message);
                break;
            case Opcode.Push.ERROR:
                HandleErrorPush(socket, message);
                break;
            case Opcode.Push.HEART_BEAT:
                socket.RunInMainThread(socket.HeartBeatPushed);
                break;
            case >= 2002 and <= 2999:
                if (OnPush is { } push) QueuePush(socket, push, message.Opcode, message.JsonString);
                break;
            default:
                QueueUndefinedOpcode(socket, message.Opcode);
                break;
        }
    }

    /// <summary>
    /// The shell's own request handlers read a lent message during the call only; any other
    /// handler may keep the message, so it gets a plain copy of its own.
    /// </summary>
    private static void Deliver(Action<ZxSocket, NetMessage>? slot, ZxSocket socket, NetMessage message)
    {
        if (slot is null) return;
        slot(socket, message.IsLent && !BaseRpc.IsOwnHandler(slot) ? message.Detach() : message);
    }

    // The queueing helpers keep closures out of the dispatcher, which would otherwise build one for every message.
    private static void QueueLoginAnswered(ZxSocket socket) => socket.RunInMainThread(() => _ZxSocketManager.Instance?.OnLoginAnswered(socket));
    private static void QueueChat(ZxSocket socket, Action<string?> chat, string? json) => socket.RunInMainThread(() => chat(json));

    private static void QueuePush(ZxSocket socket, Action<int, string?> push, int opcode, string? json) =>
        socket.RunInMainThread(() => push(opcode, json));

    private static void QueueUndefinedOpcode(ZxSocket socket, int opcode) =>
        socket.RunInMainThread(() => NetDialogs.Current.Ok(string.Format("[{1}] undefined opcode.recv: {0}", opcode, socket.Name)));

    /// <summary>An error push: account conflict (-7) clears the login and asks to log in again; others show a dialog.</summary>
    public static void HandleErrorPush(ZxSocket socket, NetMessage message)
    {
        string json = message.JsonString ?? "[0]";
        int code;
        try { code = BaseRpc.GetResultCode(json); }
        catch (FormatException) { code = 0; }
        string data = BaseRpc.GetData(json);
        string info = data;
        try
        {
            if (data.TrimStart().StartsWith('"')) info = JToken.Parse(data).Value<string>() ?? data;
        }
        catch (Newtonsoft.Json.JsonException) { info = data; }
        bool forceExit = code == NetworkError.ERR_ACCOUNT_CONFLICT;
        socket.RunInMainThread(() =>
        {
            string text = NetTexts.TranslateJsonString(info);
            if (!forceExit)
            {
                NetDialogs.Current.Ok(text);
                return;
            }
            User.login_id = "";
            User.login_session = "";
            socket.HandleZxException(new ZxException(ZxException.TriggerType.ExitWithConfirm, text));
        });
    }

    public static void Clear()
    {
        OnPush = null;
        OnChat = null;
        OnGame = null;
        OnLogin = null;
        OnError = null;
    }
}
