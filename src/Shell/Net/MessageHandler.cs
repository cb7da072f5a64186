using Newtonsoft.Json.Linq;

namespace Shell.Net;

/// <summary>Routes every received message by opcode to a callback slot (receive thread).</summary>
public static class MessageHandler
{
    public static Action<int, string?>? OnPush;
    public static Action<string?>? OnChat;
    public static Action<ZxSocket, NetMessage>? OnGame;
    public static Action<ZxSocket, NetMessage>? OnLogin;
    public static Action<ZxSocket, NetMessage>? OnError;

    static MessageHandler() => EngineRuntime.OnReset(Clear);

    /// <summary>The dispatcher, called on the receive thread in arrival order.</summary>
    public static void OnMessageReceived(ZxSocket socket, NetMessage message)
    {
        switch (message.Opcode)
        {
            case Opcode.Recv.ERROR:
                OnError?.Invoke(socket, message);
                break;
            case Opcode.Recv.HEART_BEAT:
                socket.RunInMainThread(socket.OnHeartBeat);
                break;
            case Opcode.Recv.CHAT:
                if (OnChat is { } chat) socket.RunInMainThread(() => chat(message.JsonString));
                break;
            case Opcode.Recv.GAME when message.Index == -1:
                OnLogin?.Invoke(socket, message);
                break;
            case Opcode.Recv.GAME:
                OnGame?.Invoke(socket, message);
                break;
            case Opcode.Push.ERROR:
                HandleErrorPush(socket, message);
                break;
            case Opcode.Push.HEART_BEAT:
                socket.RunInMainThread(socket.OnHeartBeatPush);
                break;
            case >= 2002 and <= 2999:
                if (OnPush is { } push) socket.RunInMainThread(() => push(message.Opcode, message.JsonString));
                break;
            default:
                int opcode = message.Opcode;
                socket.RunInMainThread(() => NetDialogs.Current.Ok(string.Format("[{1}] undefined opcode.recv: {0}", opcode, socket.Name)));
                break;
        }
    }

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
