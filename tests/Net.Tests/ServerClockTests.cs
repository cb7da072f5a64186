/*
 * Checks that a refresh of TimeManager takes both time and zone from the dev game server.
 */
using Shell.Events;

namespace Net.Tests;

[Collection(DevServerCollection.Name)]
public sealed class ServerClockTests : IDisposable
{
    private readonly NetWorld _w;

    public ServerClockTests(DevServerFixture f) => _w = new NetWorld(f.Server);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Refresh_takes_the_time_and_zone_of_the_dev_game_server()
    {
        _w.Connect();
        var clock = new GameObject("clock").AddComponent<TimeManager>();
        bool done = false;
        clock.Refresh(() => done = true);
        _w.StepUntil(() => done, "the server time");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Stepping takes real time, so the stamp may lie up to five seconds back.
        Assert.InRange(TimeManager.lastTimeStamp, now - 5, now + 1);
        Assert.Equal(_w.Server.Options.TimeZoneHours, TimeManager.svcTimeZone);
        // The date runs eight hours, or 28800 seconds, ahead of the plain timestamp.
        Assert.Equal(TimeManager.ServerTimestamp + 8 * 3600, TimeParse.DateTime2TimeStamp(TimeManager.ServerDateTime));
    }
}
