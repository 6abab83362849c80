/*
 * Checks what the remaining players see when someone leaves, and what the server logs and closes.
 * A client leaves by being disposed, and the others then expect a disconnected frame with the
 * leaver's id. Before the start, the ids above the leaver move down by one; after it, they stay.
 * Both of those tests therefore also send a frame under the id that should now be valid and look
 * for its relay.
 */
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class DisconnectTests
{
    [Fact]
    public async Task LeaveBeforeStart_SendsDisconnected_AndRenumbersTheIdsAbove()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(4);

        await players[1].DisposeAsync();

        for (var i = 0; i < 4; i++)
        {
            if (i != 1)
            {
                // The array index is the id minus one, so disposing players[1] is announced as id
                // 2.
                Assert.Equal(Frames.Of(msgCode.disconnected, b => b.Byte(2)), await players[i].ExpectAsync(msgCode.disconnected));
            }
        }
        // The old player 3 now speaks as 2, and 3 would be another's.
        await players[2].SendAsync(Frames.For(msgCode.ready, 3));
        await players[2].SendAsync(Frames.For(msgCode.ready, 2));
        // Both frames came over one connection in order, so getting the one for id 2 first shows
        // that the one for id 3 was not relayed. The rejection has been counted by then and needs
        // no polling.
        Assert.Equal(Frames.For(msgCode.ready, 2), await players[0].NextAsync());
        Assert.Equal(1, server.Host.Stats.RejectedFrames);

        var newcomer = await server.JoinAsync();
        // The three who stayed now hold ids 1 to 3, so the newcomer gets 4 and not the leaver's 2.
        Assert.Equal(4, newcomer.Id);
    }

    [Fact]
    public async Task LeaveAfterStart_SendsDisconnected_AndKeepsTheIds()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(3);
        await players[0].SendAsync(Frames.Of(msgCode.start));
        // The server must have handled the start before player 1 leaves, or the leave would still
        // renumber the others.
        foreach (var player in players)
        {
            await player.ExpectAsync(msgCode.start);
        }

        await players[0].DisposeAsync();

        Assert.Equal(Frames.Of(msgCode.disconnected, b => b.Byte(1)), await players[1].ExpectAsync(msgCode.disconnected));
        Assert.Equal(Frames.Of(msgCode.disconnected, b => b.Byte(1)), await players[2].ExpectAsync(msgCode.disconnected));
        await players[2].SendAsync(Frames.For(msgCode.input, 3));
        // The last player still speaks as 3; had the ids moved down, this frame would carry
        // another player's id and be rejected.
        Assert.Equal(Frames.For(msgCode.input, 3), await players[1].NextAsync());
    }

    [Fact]
    public async Task EachConnection_LogsOneLineForConnectAndDisconnect_AndEachMatchOne()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        await players[0].DisposeAsync();
        // The second leaver's line names its renumbered place, so it must leave after the first is handled.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.ConnectionCount == 1));
        await players[1].DisposeAsync();
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.ConnectionCount == 0));

        var log = server.Log;
        Assert.Equal(2, log.Count(l => l.StartsWith("connect ")));
        Assert.Equal(1, log.Count(l => l.StartsWith("match 1 opened: level ")));
        Assert.Contains(log, l => l.StartsWith("disconnect 1 (match 1, player 1): "));
        // Connection 2 joined as player 2 but leaves as player 1, because the first leaver's place
        // closed up before the start.
        Assert.Contains(log, l => l.StartsWith("disconnect 2 (match 1, player 1): "));
        Assert.Equal(2, log.Count(l => l.StartsWith("disconnect ")));
    }

    [Fact]
    public async Task Stop_ClosesEveryConnection()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        await server.Host.StopAsync();

        Assert.True(await players[0].WaitClosedAsync(TestClient.Patience));
        Assert.True(await players[1].WaitClosedAsync(TestClient.Patience));
        // The log is a collection of lines, so this matches a whole line and not a part of one.
        Assert.Contains("stopped", server.Log);
    }
}
