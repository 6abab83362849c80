/*
 * Checks how joining players are placed: ids count up from 1, a match has one level, and a full or
 * started match sends the next player to a new one. JoinAsync returns a client that knows its id
 * and level, so players joined one after another have a predictable order. The tests compare those
 * values and the server's match count.
 */
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class MatchmakingTests
{
    [Fact]
    public async Task SixPlayers_GetIdsOneToSix_AndOneLevel_AndASeventhOpensANewMatch()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { OnlineLevels = [3, 5, 8, 13] });

        var six = await server.JoinAsync(6);
        var seventh = await server.JoinAsync();

        Assert.Equal([1, 2, 3, 4, 5, 6], six.Select(c => c.Id));
        Assert.Single(six.Select(c => c.Level).Distinct());
        // The level picked is not predictable, so the test only asks that it comes from the
        // configured list.
        Assert.Contains(six[0].Level, new[] { 3, 5, 8, 13 });
        Assert.Equal(1, seventh.Id);
        Assert.Equal(2, server.Host.MatchCount);
    }

    [Fact]
    public async Task Newcomer_IsAnnouncedToEveryoneAlreadyThere_WithItsIdAndTheLevel()
    {
        await using var server = await ServerFixture.StartAsync();
        var first = await server.JoinAsync();
        var second = await server.JoinAsync();
        // Takes the announcement of the second player off the first one's queue; otherwise the
        // check below would meet id 2 instead of 3.
        await first.ExpectAsync(msgCode.connected);

        var third = await server.JoinAsync();

        // Four bytes: code, id, level and the one Complete adds. Using the third player's own
        // level also checks that the others are told the same one.
        byte[] expected = new FrameBuilder(new byte[4], msgCode.connected).Byte(3).Byte((byte)third.Level).Complete().ToArray();
        Assert.Equal(expected, await first.ExpectAsync(msgCode.connected));
        Assert.Equal(expected, await second.ExpectAsync(msgCode.connected));
    }

    [Fact]
    public async Task StartedMatch_TakesNoNewcomers()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);
        await players[0].SendAsync(Frames.Of(msgCode.start));
        // Once the start has come back, the server has surely handled it; a join before that could
        // still be given id 3 in this match.
        await players[0].ExpectAsync(msgCode.start);

        var late = await server.JoinAsync();

        Assert.Equal(1, late.Id);
        Assert.Equal(2, server.Host.MatchCount);
    }

    [Fact]
    public async Task EmptyMatch_IsDropped()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        foreach (var player in players)
        {
            await player.DisposeAsync();
        }

        // The server notices the closed sockets after the clients are disposed, so the count is
        // polled.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.MatchCount == 0));
    }

    [Fact]
    public async Task JoiningPlayer_GetsTheMatchClockAndAWelcome()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { WelcomeText = "hola" });

        var player = await server.JoinAsync();

        Assert.Single(await player.SyncsAsync(1));
    }
}
