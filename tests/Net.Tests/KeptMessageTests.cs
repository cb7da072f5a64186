/*
 * Puts a keeping handler into MessageHandler, causes further receives, and then compares the kept
 * messages with what was sent or first read. Handlers are set after NetWorld has run BaseRpc.Init
 * and connected. They are called on the receive thread while the test thread runs frames, so what
 * they keep is handed over through the main thread queue or under a lock.
 */
namespace Net.Tests;

/// <summary>
/// Handlers of the game module may keep the messages they are given: the socket reuses its own
/// messages after each receive, so those handlers must get messages that stay as they were.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class KeptMessageTests : IDisposable
{
    private readonly NetWorld _w;

    public KeptMessageTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_login_message_kept_by_the_game_module_reads_the_same_after_later_answers()
    {
        _w.Connect();
        NetMessage? kept = null;
        // The message is stored by a queued action, after the handler may have returned, so it
        // must outlive the call.
        MessageHandler.OnLogin = (socket, m) => socket.RunInMainThread(() => kept = m);
        var buf = _w.Socket.SendBuf;
        var ps = Json.ToJsonString("keeper", "pw-k");
        buf.Clear();
        // The length leaves out its own four bytes: 12 covers the index (4), the opcode (4) and
        // two string lengths (2 each), then come the bytes of both strings.
        buf.WriteInt(12 + "login".Length + System.Text.Encoding.UTF8.GetByteCount(ps));
        buf.WriteInt(-1);
        buf.WriteInt(Opcode.Send.LOGIN);
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes("login"));
        buf.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes(ps));
        _w.Socket.Send(buf);
        _w.StepUntil(() => kept is not null, "the login answer");
        string loginText = kept!.JsonString!;

        // Each call brings at least one more receive, which would overwrite the kept message if it
        // were still the socket's own.
        for (int i = 0; i < 5; i++) Assert.Equal($"[1,{i}]", _w.Call("echo", Json.ToJsonString(i)));

        Assert.Equal((-1, Opcode.Recv.GAME, loginText), (kept.Index, kept.Opcode, kept.JsonString));
        Assert.StartsWith("[1,", loginText);
    }

    [Fact]
    public void Answers_kept_by_a_handler_that_replaced_the_shells_own_keep_their_index_and_text()
    {
        _w.Connect();
        var kept = new List<NetMessage>();
        MessageHandler.OnGame = (_, m) => { lock (kept) kept.Add(m); };
        MessageHandler.OnError = (_, m) => { lock (kept) kept.Add(m); };
        // Sent back to back, so that several answers share a receive.
        var sent = new Dictionary<int, string>();
        for (int i = 0; i < 40; i++)
        {
            // Requests 9, 19, 29 and 39 fail, so answers of both opcodes are mixed and both
            // replaced handlers get some.
            bool fail = i % 10 == 9;
            BaseRpc.Send(fail ? "fail" : "echo", fail ? Json.ToJsonString(-9, "no " + i) : Json.ToJsonString("n" + i), null, false, false);
            // Request i is expected under index i + 1: i = 9 gives index 10 with the text [-9,"no
            // 9"].
            sent[i + 1] = fail ? $"[-9,\"no {i}\"]" : $"[1,\"n{i}\"]";
        }
        _w.StepUntil(() => { lock (kept) return kept.Count == 40; }, "40 answers");

        // ToDictionary throws on a repeated index, so a reused message that shows up twice fails
        // here.
        var got = kept.ToDictionary(m => m.Index, m => (m.Opcode, m.JsonString));
        Assert.Equal(sent.Keys.Order(), got.Keys.Order());
        foreach (var (index, text) in sent)
            Assert.Equal((text.StartsWith("[-9") ? Opcode.Recv.ERROR : Opcode.Recv.GAME, text), got[index]);
    }
}
