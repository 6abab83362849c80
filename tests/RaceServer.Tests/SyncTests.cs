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

        var late = await server.JoinAsync();

        Assert.InRange((await late.SyncsAsync(1))[0], 0, 250);
    }
}
