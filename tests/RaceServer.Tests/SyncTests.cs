using System.Diagnostics;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class SyncTests
{
    [Fact]
    public async Task Sync_ArrivesAgainAndAgain_WithARisingMatchClock()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { SyncInterval = TimeSpan.FromMilliseconds(40) });
        var started = DateTime.UtcNow;
        var player = await server.JoinAsync();

        var clocks = await player.SyncsAsync(4);

        // The joiner's own sync and a timer tick can land in the same millisecond: never back, and rising overall.
        for (var i = 1; i < clocks.Count; i++)
        {
            Assert.True(clocks[i] >= clocks[i - 1], string.Join(", ", clocks));
        }
        Assert.True(clocks[^1] > clocks[0], string.Join(", ", clocks));
        Assert.InRange(clocks[^1], 0, (DateTime.UtcNow - started).TotalMilliseconds + 50);
    }

    [Fact]
    public async Task MatchClock_CountsFromTheMatchNotTheServer()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { SyncInterval = TimeSpan.FromHours(1) });
        var first = await server.JoinAsync();
        await first.SendAsync(Frames.Of(msgCode.start));
        await first.ExpectAsync(msgCode.start);
        await Task.Delay(300);

        // The late joiner opens a new match, so its clock cannot exceed the time since it began to join,
        // while the server (and the first match) has been running at least 300 ms longer.
        var joining = Stopwatch.StartNew();
        var late = await server.JoinAsync();
        var clock = (await late.SyncsAsync(1))[0];
        var sinceJoinBegan = joining.Elapsed.TotalMilliseconds;

        Assert.InRange(clock, 0, sinceJoinBegan + 1);
    }
}
