/*
 * Sends fleet orders from a client world to the running development server and checks what comes
 * back. A NetWorld is made for each test case on the server that the collection shares; a test
 * connects, logs in where needed, sends, and steps the world until the push or the dialog has
 * arrived.
 */
namespace Net.Tests;

/// <summary>The dev game server's demo fleets: the answer, the arrival push on the sender's connection, and refused orders.</summary>
[Collection(DevServerCollection.Name)]
public sealed class FleetFunctionTests : IDisposable
{
    private readonly NetWorld _w;

    public FleetFunctionTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose()
    {
        // The handler is static, so it is cleared to keep later pushes from reaching this test's
        // list.
        MessageHandler.OnPush = null;
        _w.Dispose();
    }

    [Fact]
    public void A_sent_fleet_is_answered_with_its_id_and_arrival_and_its_arrival_is_pushed_to_the_sender()
    {
        _w.Connect();
        _w.Login("fleet-pilot", "secret-1");
        var pushes = new List<(int, string?)>();
        // Set before the order goes out, so that an arrival push cannot be missed.
        MessageHandler.OnPush = (opcode, json) => pushes.Add((opcode, json));
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // A travel time of 0 makes the arrival the server's current time; the range below allows
        // one second for the clock ticking over meanwhile.
        var answer = Newtonsoft.Json.Linq.JArray.Parse(_w.Call("sendFleet", Json.ToJsonString(1047050, 1042052, 0)));
        Assert.Equal(1, (int)answer[0]);
        int fleet = (int)answer[1];
        Assert.InRange((long)answer[2], before, before + 1);
        _w.StepUntil(() => pushes.Count == 1, "the arrival push");
        Assert.Equal((2201, $"[1,{fleet},1042052]"), pushes[0]);
    }

    [Theory]
    [InlineData(false, "[1047050,1042052]", "-4,\"not logged in\"")]
    [InlineData(true, "[1047050]", "-6,\"sendFleet needs [from, to, seconds]\"")]
    [InlineData(true, "[1047050,1047050,3]", "-6,\"a fleet needs a target other than its start\"")]
    [InlineData(true, "[1047050,1042052,-1]", "-6,\"seconds must lie between 0 and 3600\"")]
    [InlineData(true, "[1047050,1042052,3601]", "-6,\"seconds must lie between 0 and 3600\"")]
    public void An_order_the_server_cannot_take_is_an_error_answer(bool loggedIn, string parameters, string error)
    {
        _w.Connect();
        // The random suffix gives each case a player name of its own on the shared server.
        if (loggedIn) _w.Login("fleet-pilot-" + Guid.NewGuid().ToString("N")[..6], "secret-2");
        BaseRpc.Send("sendFleet", parameters, null, false, false);
        _w.StepUntil(() => _w.OpenDialogs("ok").Length == 1, "the error dialog");
        // The dialog shows the answer as it came, code and text in brackets, such as [-4,"not
        // logged in"].
        Assert.Equal("Server error: sendFleet - [" + error + "]", _w.OpenDialogs("ok")[0].Text);
    }
}
