/*
 * Tests requests from index to answer: slots and their reuse, the touch blocker and loading
 * indicator, error answers, logins, pushes and what reaches the log. Most tests connect a NetWorld
 * to the shared development server, send through BaseRpc or the world's Call and Login, and run
 * frames until the effect shows. Answers come in on a receive thread while the widgets follow
 * simulated time, so a test that mixes both has to choose its frame length with care. Accounts get
 * random names because the server outlives a single test.
 */
using Newtonsoft.Json.Linq;

namespace Net.Tests;

[Collection(DevServerCollection.Name)]
public sealed class RpcTests : IDisposable
{
    private readonly NetWorld _w;

    public RpcTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Indices_run_from_1_to_2047_then_start_at_1_again()
    {
        // 2049 calls cover the whole range of 2047 indices and two more, which must be 1 and 2
        // again.
        var seen = Enumerable.Range(0, 2049).Select(_ => BaseRpc.IncreaseIndex()).ToArray();
        Assert.Equal(Enumerable.Range(1, 2047), seen[..2047]);
        Assert.Equal(new[] { 1, 2 }, seen[2047..]);
        Assert.DoesNotContain(0, seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2048)]
    [InlineData(-5)]
    public void Indices_outside_the_slots_find_no_request(int index)
    {
        // One request is registered so that a null result can't come from an empty table. The
        // count below shows that the failed lookup removed nothing.
        BaseRpc.AddRequest(Request.Create("x", null, null), false, false);
        Assert.Null(BaseRpc.GetRequest(index));
        Assert.Equal(1, BaseRpc.PendingCount);
    }

    [Fact]
    public void Two_thousand_and_forty_seven_requests_in_flight_each_get_their_own_answer_then_index_1_is_reused()
    {
        _w.Connect();
        // The first answer is held back until every request is written.
        _w.Server.Faults.AnswerDelayMs = 1500;
        // One longer than the number of requests, so that an answer sits at its own index; place 0
        // stays unused.
        var answers = new string?[2048];
        for (int i = 1; i <= 2047; i++)
        {
            // A for loop has one variable for all its passes. Captured directly, i could have
            // moved on when an answer arrives, up to 2048, which is outside the array.
            int n = i;
            BaseRpc.Send("echo", Json.ToJsonString(n), (_, json) => answers[n] = json, false, false);
        }
        Assert.Equal(2047, BaseRpc.PendingCount);
        _w.Server.Faults.AnswerDelayMs = 0;
        _w.StepUntil(() => BaseRpc.PendingCount == 0, "all answers");
        // The server echoes the number sent, so an answer delivered to the wrong request would
        // show a different number here.
        for (int i = 1; i <= 2047; i++) Assert.Equal($"[1,{i}]", answers[i]);

        // The 2048th request takes index 1 again and is answered like any other.
        Assert.Equal("[1,\"reuse\"]", _w.Call("echo", Json.ToJsonString("reuse")));
        // An answer that found no request would have caused a reconnection, so zero confirms that
        // the indices matched throughout.
        Assert.Equal(0, _w.AfterReconnects);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
    }

    [Fact]
    public void The_touch_blocker_stays_until_both_blocking_requests_are_answered()
    {
        _w.Connect();
        _w.Server.Faults.AnswerDelayMs = 600;
        BaseRpc.SendWithTouchBlocking("echo", null, null);
        BaseRpc.SendWithTouchBlocking("echo", null, null);
        Assert.True(_w.Blocker.IsBlocking);
        _w.StepUntil(() => BaseRpc.PendingCount == 1, "the first answer");
        // One more frame gives the blocker the chance to hide too early before it is checked.
        _w.Host.Step(0.01f);
        Assert.True(_w.Blocker.IsBlocking);
        _w.StepUntil(() => !_w.Blocker.IsBlocking, "the blocker to hide");
        Assert.Equal(0, BaseRpc.PendingCount);
    }

    [Fact]
    public void A_quick_answer_never_shows_the_indicator()
    {
        _w.Connect();
        bool everShown = false;
        string? answer = null;
        BaseRpc.Send("echo", null, (_, json) => answer = json, true, false);
        // The indicator is sampled at every check of the condition, so showing up briefly before
        // the answer would be noticed too.
        _w.StepUntil(() => { everShown |= _w.Loading.IsShown; return answer is not null; }, "the answer");
        // Runs past the three-second delay, to catch a timer that the answer failed to cancel.
        _w.StepFor(4f);
        Assert.False(everShown || _w.Loading.IsShown);
    }

    [Fact]
    public void A_slow_answer_shows_the_indicator_after_three_seconds_and_hides_it_when_it_comes()
    {
        _w.Connect();
        _w.Server.Faults.AnswerDelayMs = 2000;
        string? answer = null;
        BaseRpc.Send("echo", null, (_, json) => answer = json, true, false);
        // The server's delay is in real time, the indicator's in simulated time. Frames of 0.5
        // seconds pass the three seconds after a few steps, long before the 2000 real milliseconds
        // are over.
        _w.StepUntil(() => _w.Loading.IsShown, "the indicator", dt: 0.5f);
        _w.StepFor(2f);
        Assert.True(Time.UnscaledTime > 5f);
        Assert.Null(answer);
        Assert.True(_w.Loading.IsShown);
        // Frames of about real length from here, so no heartbeat falls due while the server waits.
        _w.StepUntil(() => answer is not null && !_w.Loading.IsShown, "the answer", dt: 0.005f);
    }

    [Fact]
    public void A_request_without_an_os_socket_is_registered_but_not_written()
    {
        // The server's counters run on over the tests that share it, so the check at the end
        // compares with this value and not with zero.
        int requests = _w.Server.Game.Stats.Requests;
        BaseRpc.SendWithTouchBlocking("echo", null, null);
        Assert.Equal(1, BaseRpc.PendingCount);
        Assert.True(_w.Blocker.IsBlocking);
        // The request was never written, yet it still counts as waiting: after 4 seconds the
        // indicator is shown. Reset then drops it together with its blocker and indicator.
        _w.StepFor(4f);
        Assert.True(_w.Loading.IsShown);
        _w.Manager.Reset();
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.False(_w.Blocker.IsBlocking);
        Assert.False(_w.Loading.IsShown);
        Assert.Equal(requests, _w.Server.Game.Stats.Requests);
    }

    [Fact]
    public void A_request_too_big_for_the_send_buffer_fails_before_anything_is_registered()
    {
        _w.Connect();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BaseRpc.SendWithTouchBlocking("echo", Json.ToJsonString(new string('x', 40000)), null));
        Assert.Contains("send buffer", e.Message);
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.False(_w.Blocker.IsBlocking);
        // A normal call still gets through, so the rejected request left the send buffer usable.
        Assert.Equal("[1]", _w.Call("echo"));
    }

    [Fact]
    public void A_server_error_answer_shows_the_error_dialog_or_goes_to_the_request_error_callback()
    {
        _w.Connect();
        var log = new List<string>();
        // Messages can be logged from the socket threads as well, hence the lock. The delegate is
        // kept in a variable so that the same one can be removed again.
        Action<string, string, LogType> onLog = (m, _, _) => { lock (log) log.Add(m); };
        EngineLog.MessageReceived += onLog;
        BaseRpc.Send("fail", Json.ToJsonString(-9, "broken"), null, false, false);
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the dialog");
        EngineLog.MessageReceived -= onLog;
        Assert.Equal("Server error: fail - [-9,\"broken\"]", _w.OpenDialogs("ok")[0].Text);
        // The log says which call failed with which code, without the answer's body.
        lock (log)
        {
            // The answer [-9,"broken"] has 13 characters: two brackets, two for -9, a comma and
            // eight for the quoted word.
            Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Server error answer to 'fail' \(index \d+\): code -9, 13 characters\.$"));
            Assert.DoesNotContain(log, l => l.Contains("broken"));
        }
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);

        string? seen = null;
        var req = Request.Create("custom", null, (json, r) => seen = r.Func + ":" + json);
        _w.Socket.RunInMainThread(() => { });
        // Calls the error slot by hand with the index that AddRequest has just returned, so the
        // lookup finds this request. The frame that follows runs work queued for the main thread.
        MessageHandler.OnError!(_w.Socket, new NetMessage { Index = BaseRpc.AddRequest(req, false, false), Opcode = 1000, JsonString = "[-2]" });
        _w.Host.Step(0.01f);
        Assert.Equal("custom:[-2]", seen);
    }

    [Fact]
    public void A_failing_answer_callback_shows_its_failure_and_the_connection_stays()
    {
        _w.Connect();
        BaseRpc.Send("echo", null, (_, _) => throw new InvalidOperationException("callback broke"), false, false);
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the dialog");
        Assert.Contains("callback broke", _w.OpenDialogs("ok")[0].Text);
        // The request is gone although its callback threw, and the call below shows that the
        // connection still answers.
        Assert.Equal(0, BaseRpc.PendingCount);
        Assert.Equal("[1]", _w.Call("echo"));
    }

    [Fact]
    public void Login_counter_per_account_and_a_wrong_secret()
    {
        _w.Connect();
        // The random suffix gives an account the shared server has not seen, so its counter starts
        // fresh: the first call gives 1, and adding 2 gives 3.
        var login = JArray.Parse(_w.Login("alice-" + Guid.NewGuid().ToString("N")[..6], "pw-a"));
        Assert.Equal(1, (int)login[0]);
        Assert.Equal("[1,1]", _w.Call("counter"));
        Assert.Equal("[1,3]", _w.Call("counter", Json.ToJsonString(2)));

        string bob = "bob-" + Guid.NewGuid().ToString("N")[..6];
        _w.Login(bob, "pw-b");
        // The counter belongs to the account: it is 1 for the second one although the first has
        // reached 3 on the same connection.
        Assert.Equal("[1,1]", _w.Call("counter"));
        Assert.Equal(-5, (int)JArray.Parse(_w.Login(bob, "not-it"))[0]);
    }

    [Fact]
    public void A_second_login_elsewhere_pushes_the_account_conflict_which_clears_the_login_and_asks_to_log_in_again()
    {
        _w.Connect();
        string account = "carol-" + Guid.NewGuid().ToString("N")[..6];
        // Filled in beforehand, so that the empty values checked below show that the conflict
        // cleared them.
        User.login_id = account;
        User.login_session = "pw-c";
        _w.Login(account, "pw-c");

        // Another device logs in with the same account.
        using var other = new System.Net.Sockets.TcpClient("127.0.0.1", _w.Server.GamePort);
        var frames = new DevServer.Game.FrameIO(new string(Codec.GetVornKey()), 1024);
        var body = new ByteArray(256);
        var ps = Json.ToJsonString(account, "pw-c");
        // The fields have the same order as in NetWorld.Login, but without the leading length,
        // which is built separately below.
        body.WriteInt(-1);
        body.WriteInt(Opcode.Send.LOGIN);
        body.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes("login"));
        body.WriteStringUShort(System.Text.Encoding.UTF8.GetBytes(ps));
        var data = body.GetBytesByLength(body.GetLen());
        // Done before the length word is built, so the XOR covers the body alone.
        frames.Xor(data);
        var word = new byte[4];
        // The body is 12 + 5 + the parameter bytes long: two integers of 4 bytes, two string
        // lengths of 2 and the word "login". NetWorld.Login computes the same sum.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length + 0x10000000);
        other.GetStream().Write(word.Concat(data).ToArray());

        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the relogin dialog");
        Assert.Equal("账号在其他设备登录", _w.OpenDialogs("ok")[0].Text);
        Assert.Equal("", User.login_id);
        Assert.Equal("", User.login_session);
        _w.Dialogs.Confirm(_w.OpenDialogs("ok")[0]);
        Assert.Equal(1, _w.Logouts);
    }

    [Fact]
    public void Other_error_pushes_only_show_their_text()
    {
        _w.Connect();
        User.login_id = "dave";
        // Unlike the account conflict, this push must leave the login and the connection alone.
        // The escaped quotes check that the dialog gets the decoded text and not the raw JSON.
        _w.Server.Game.PushAll(2000, "[-9,\"disk \\\"full\\\"\"]");
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the dialog");
        Assert.Equal("disk \"full\"", _w.OpenDialogs("ok")[0].Text);
        Assert.Equal("dave", User.login_id);
        Assert.Equal(0, _w.Logouts);
        Assert.Equal(ZxSocket.Status.Connected, _w.Socket.CurStatus);
    }

    /// <summary>
    /// The data is what follows the first comma, without the closing bracket. With no comma it
    /// starts at the beginning of the text, so "[5]" gives "[5" with its opening bracket.
    /// </summary>
    [Theory]
    [InlineData("[1,\"abc\"]", 1, "\"abc\"")]
    [InlineData("[5]", 5, "[5")]
    [InlineData("[-7,\"x\",2]", -7, "\"x\",2")]
    public void Result_code_and_data_of_answer_texts(string text, int code, string data)
    {
        Assert.Equal(code, BaseRpc.GetResultCode(text));
        Assert.Equal(data, BaseRpc.GetData(text));
    }

    [Fact]
    public void Recommend_state_and_random_name_come_from_the_server_and_a_battle_server_asks_nothing()
    {
        _w.Connect();
        var info = new RecomendInfo();
        int requests = _w.Server.Game.Stats.Requests;
        bool done = false;
        // With true the callback has run before Refresh returns, with default values, and the
        // unchanged request count shows that the server was not asked.
        info.Refresh(() => done = true, true);
        Assert.True(done);
        Assert.Equal((1, 0, ""), (info.Info!.state, info.Info.rewardKr, info.Info.name));
        Assert.Equal(requests, _w.Server.Game.Stats.Requests);

        done = false;
        info.Refresh(() => done = true, false);
        _w.StepUntil(() => done, "the recommend state");
        Assert.Equal((0, 100, "Vega-7"), (info.Info!.state, info.Info.rewardKr, info.Info.name));

        string? name = null;
        info.RequestRankName(n => name = n);
        _w.StepUntil(() => name is not null, "the name");
        Assert.Equal(name, info.Info.name);
        Assert.False(_w.Blocker.IsBlocking);
    }

    [Fact]
    public void The_player_log_never_holds_an_answer_body_or_the_session_key()
    {
        _w.Connect();
        var login = JArray.Parse(_w.Login("erin-" + Guid.NewGuid().ToString("N")[..6], "secret-e"));
        // The third element of the login answer is the session key, which is searched for in the
        // log below.
        string sessionKey = (string)login[2]!;
        _w.Call("echo", Json.ToJsonString("body-marker-7731"));
        // An error answer quoted in a dialog.
        BaseRpc.Send("fail", Json.ToJsonString(-9, "body-marker-7733"), null, false, false);
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the error dialog");
        Assert.Contains("body-marker-7733", _w.OpenDialogs("ok")[0].Text);
        // Failures whose messages could carry a received body.
        _w.Server.Faults.NextFrame = DevServer.FaultFrame.WrongIndex;
        BaseRpc.Send("echo", Json.ToJsonString("body-marker-7732"), null, false, false);
        _w.StepUntil(() => _w.AfterReconnects == 1, "the reconnection");
        // Disposed early so that the log is finished before it is read. The test's own Dispose
        // does it again, so HeadlessHost.Dispose has to bear a second call.
        _w.Host.Dispose();
        string log = File.ReadAllText(Path.Combine(Application.PersistentDataPath, "Player.log"));
        // Shows that the failure was really logged; without it the checks for absent texts would
        // also pass on an empty log.
        Assert.Contains("connection failed (Reconnect)", log);
        Assert.DoesNotContain(sessionKey, log);
        Assert.DoesNotContain("body-marker", log);
        Assert.DoesNotContain("secret-e", log);
    }
}
