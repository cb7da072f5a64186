using System.Diagnostics;
using DevServer;
using Shell.Net.Widgets;
using TestKit;

namespace Net.Tests;

/// <summary>
/// A headless engine with the "Main" object that carries the socket manager and the HTTP
/// component, the network widgets, and the recording stand-in for dialogs; frames are driven by
/// the test while the socket threads talk to the real development servers.
/// </summary>
public sealed class NetWorld : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.CreateTemp();
    public readonly RecordingNetDialogs Dialogs = new();
    public readonly DevServerHost Server;
    public readonly _ZxSocketManager Manager;
    public readonly _ZxHttp Http;
    public int Logouts;
    public int AfterReconnects;

    public NetWorld(DevServerHost server)
    {
        Server = server;
        server.Faults.Clear();
        server.Game.CloseAll();
        server.Game.WaitForListenerState();
        NetDialogs.Current = Dialogs;
        Shell.Base.ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, server.HttpBase);
        var main = new GameObject("Main");
        Manager = main.AddComponent<_ZxSocketManager>();
        Http = main.AddComponent<_ZxHttp>();
        Manager.RegisiterInterface(() => Logouts++, () => AfterReconnects++);
        BaseRpc.Init();
    }

    public ZxSocket Socket => Manager.DefaultSocket;

    public _NetworkLoading Loading => _NetworkLoading.Instance!;

    public _TouchBlockLayer Blocker => _TouchBlockLayer.Instance!;

    /// <summary>Runs frames of <paramref name="dt"/> simulated seconds until the condition holds; fails after 10 s of real time.</summary>
    public void StepUntil(Func<bool> condition, string what, float dt = 0.01f) =>
        Host.StepUntil(condition, what, TimeSpan.FromSeconds(10), dt, pause: 1);

    /// <summary>Runs frames covering <paramref name="seconds"/> of simulated time.</summary>
    public void StepFor(float seconds, float dt = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            Host.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects the default socket to the dev game server and waits for the connection.</summary>
    public void Connect()
    {
        bool connected = false;
        string? failed = null;
        Manager.ConnectSocket("127.0.0.1", Server.GamePort, () => connected = true, e => failed = e);
        StepUntil(() => connected || failed is not null, "the connection");
        Assert.Null(failed);
    }

    /// <summary>Sends a request and runs frames until its answer came back (on the receive thread).</summary>
    public string Call(string func, string? parameters = null, bool showLoading = false, bool blockTouch = false)
    {
        string? answer = null;
        BaseRpc.Send(func, parameters, (_, json) => Volatile.Write(ref answer, json ?? ""), showLoading, blockTouch);
        StepUntil(() => Volatile.Read(ref answer) is not null, "the answer of " + func);
        return answer!;
    }

    /// <summary>Logs in on the game server with the opcode-10 frame; returns the login answer.</summary>
    public string Login(string account, string secret)
    {
        string? answer = null;
        MessageHandler.OnLogin = (_, m) => Volatile.Write(ref answer, m.JsonString ?? "");
        var buf = Socket.SendBuf;
        var ps = Json.ToJsonString(account, secret);
        buf.Clear();
        buf.WriteInt(12 + System.Text.Encoding.UTF8.GetByteCount("login") + System.Text.Encoding.UTF8.GetByteCount(ps));
        buf.WriteInt(-1);
        buf.WriteInt(Opcode.Send.LOGIN);
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes("login"));
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes(ps));
        Socket.Send(buf);
        StepUntil(() => Volatile.Read(ref answer) is not null, "the login answer");
        return answer!;
    }

    public RecordingNetDialogs.Entry[] OpenDialogs(string kind) => Dialogs.OpenEntries.Where(e => e.Kind == kind).ToArray();

    public void Dispose()
    {
        Server.Faults.Clear();
        Server.Game.WaitForListenerState();
        Host.Dispose();
        Manager.DefaultSocket?.Close();
    }
}
