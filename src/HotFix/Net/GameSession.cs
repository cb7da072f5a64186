using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using Shell.Events;
using Shell.Net;

namespace HotFix.Net;

/// <summary>
/// The game connection of the demo: connects the shell's socket manager to the chosen server,
/// logs in with the platform account (opcode 10), synchronises the server clock, and passes the
/// pushes the demo knows on. All events are raised on the main thread.
/// </summary>
internal sealed class GameSession
{
    public const int FleetArrivalPush = 2201;

    public event Action? Ready;
    public event Action<string>? ConnectFailed;
    public event Action<string>? LoginRefused;
    public event Action? LoggedOut;
    public event Action<int, int>? FleetArrived;

    public bool IsReady { get; private set; }
    public int Uid { get; private set; }

    private string _account = "";
    private string _secret = "";

    /// <summary>Adds the shell's network components to "Main" when the start-up has not.</summary>
    public static void EnsureNetwork()
    {
        var main = GameObject.Find("Main") ?? new GameObject("Main");
        if (_ZxSocketManager.Instance == null) main.AddComponent<_ZxSocketManager>();
        if (_ZxHttp.Instance == null) main.AddComponent<_ZxHttp>();
        BaseRpc.Init();
    }

    /// <summary>Connects to "host:port" and logs in as <paramref name="account"/>.</summary>
    public void Connect(string address, string account, string secret)
    {
        _account = account;
        _secret = secret;
        IsReady = false;
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port))
        {
            ConnectFailed?.Invoke("bad server address: " + address);
            return;
        }
        var manager = _ZxSocketManager.Instance!;
        manager.RegisiterInterface(OnLogout, SendLogin);
        MessageHandler.OnPush = OnPush;
        manager.ConnectSocket(address[..colon], port, SendLogin, e => ConnectFailed?.Invoke(e));
    }

    /// <summary>Closes the connection on purpose (back to the login screen).</summary>
    public void Close()
    {
        IsReady = false;
        var manager = _ZxSocketManager.Instance;
        if (manager == null) return;
        manager.RegisiterInterface(null, null);
        manager.ClearConnectCallbacks();
        manager.ClearAllSockets();
    }

    private void OnLogout()
    {
        IsReady = false;
        LoggedOut?.Invoke();
    }

    /// <summary>The login frame: opcode 10, index -1, function "login", parameters [account, session].</summary>
    private void SendLogin()
    {
        MessageHandler.OnLogin = (socket, message) => socket.RunInMainThread(() => OnLoginAnswer(message.JsonString));
        var socket = _ZxSocketManager.Instance!.DefaultSocket;
        BaseRpc.Init();
        var func = Encoding.UTF8.GetBytes("login");
        var ps = Encoding.UTF8.GetBytes(Json.ToJsonString(_account, _secret));
        var buf = socket.SendBuf;
        buf.Clear();
        buf.WriteInt(12 + func.Length + ps.Length);
        buf.WriteInt(-1);
        buf.WriteInt(Opcode.Send.LOGIN);
        buf.WriteStringUShort(func);
        buf.WriteStringUShort(ps);
        socket.Send(buf);
    }

    private void OnLoginAnswer(string? json)
    {
        JArray answer;
        try { answer = JArray.Parse(json ?? ""); }
        catch (Newtonsoft.Json.JsonException) { answer = new JArray(0, "bad login answer"); }
        if (answer.Count < 2 || answer[0].Type != JTokenType.Integer || (int)answer[0] != 1)
        {
            // A text as it is; a formatted message as its JSON, for the translation to read.
            LoginRefused?.Invoke(answer.Count < 2 ? "" : answer[1].Type == JTokenType.String ? (string)answer[1]! : answer[1].ToString(Newtonsoft.Json.Formatting.None));
            return;
        }
        Uid = (int)answer[1];
        TimeManager.Instance?.Refresh(() =>
        {
            IsReady = true;
            Ready?.Invoke();
        }, reason =>
        {
            // The connect has failed for good: no reconnection goes on behind the failure dialog.
            Close();
            ConnectFailed?.Invoke(reason);
        });
    }

    private void OnPush(int opcode, string? json)
    {
        if (opcode != FleetArrivalPush) return;
        try
        {
            var a = JArray.Parse(json ?? "");
            FleetArrived?.Invoke((int)a[1], (int)a[2]);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            EngineLog.LogWarning("A fleet arrival push that cannot be read.");
        }
    }

    /// <summary>
    /// Lets go of the shell's slots this session filled (a reload in place: the connection stays
    /// open, the next module's session takes it over with <see cref="Resume"/>).
    /// </summary>
    public void Detach()
    {
        var manager = _ZxSocketManager.Instance;
        if (manager != null)
        {
            manager.RegisiterInterface(null, null);
            manager.ClearConnectCallbacks();
        }
        MessageHandler.OnPush = null;
        MessageHandler.OnLogin = null;
    }

    /// <summary>Takes over a connection that a predecessor logged in; false when it is gone.</summary>
    public bool Resume(string account, string secret)
    {
        var manager = _ZxSocketManager.Instance;
        if (manager == null || !manager.DefaultSocket.IsConnected()) return false;
        _account = account;
        _secret = secret;
        manager.RegisiterInterface(OnLogout, SendLogin);
        MessageHandler.OnPush = OnPush;
        IsReady = true;
        return true;
    }
}
