/*
 * Runs a race server per test, joins clients and checks which item frames reach the other players.
 * Most tests throw from the second client, whose id is 2, then send a ready frame as an end
 * marker. What the receiver reads before that marker shows what was relayed, so no test has to
 * wait for silence. The server's RejectedFrames count confirms the drops.
 */
using System.Numerics;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

/// <summary>Thrown items: relayed to the others once racing, well-formed only, and no faster than a player picks them up.</summary>
public class ThrownItemRelayTests
{
    /// <summary>
    /// The defaults make a well-formed item, so a test spoils one field and leaves the rest valid.
    /// </summary>
    private static byte[] Item(int id, int kind = 1, float x = 10f, float heading = 0.5f) =>
        Frames.Of(msgCode.item, b => b.Byte((byte)id).Byte((byte)kind).Vector3(new Vector3(x, 2f, -30f)).Float(heading));

    private static async Task<TestClient[]> RacingAsync(ServerFixture server, int players)
    {
        var joined = await server.JoinAsync(players);
        await joined[0].SendAsync(Frames.Of(msgCode.start));
        // Every client must see the start before a test throws, because items sent earlier are
        // dropped.
        foreach (var player in joined) await player.ExpectAsync(msgCode.start);
        return joined;
    }

    [Fact]
    public async Task ItemWhileRacing_ReachesTheOthers_AsSent_AndNotItsThrower()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await RacingAsync(server, 3);

        await players[1].SendAsync(Item(2));
        Assert.Equal(Item(2), await players[0].NextAsync());
        Assert.Equal(Item(2), await players[2].NextAsync());
        // Sent once the item was relayed (two sockets keep no order between them): had the thrower been sent its
        // own item, it would have come before this.
        await players[0].SendAsync(Frames.For(msgCode.ready, 1));

        Assert.Equal(Frames.For(msgCode.ready, 1), await players[1].NextAsync());
        Assert.Equal(0, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task ItemBeforeTheStart_IsDroppedAndCounted()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        // Both frames go in one send, item first, so a ready frame arriving first proves the item
        // was dropped and already counted.
        await players[1].SendAsync([.. Item(2), .. Frames.For(msgCode.ready, 2)]);

        Assert.Equal(Frames.For(msgCode.ready, 2), await players[0].NextAsync());
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
    }

    /// <summary>
    /// Each row breaks a single field of an item thrown by player 2; the text names the case if the
    /// assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> BadItems() => new()
    {
        { "another player's id", Item(1) },
        { "kind 3", Item(2, kind: 3) },
        { "a NaN position", Item(2, x: float.NaN) },
        { "beyond any track", Item(2, x: 3e5f) },
        { "an infinite heading", Item(2, heading: float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public async Task ItemThatIsNoItem_IsDroppedAndCounted(string what, byte[] item)
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await RacingAsync(server, 2);

        await players[1].SendAsync([.. item, .. Frames.For(msgCode.ready, 2)]);

        var next = await players[0].NextAsync();
        Assert.True(Frames.For(msgCode.ready, 2).AsSpan().SequenceEqual(next), what);
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task ItemsFasterThanAPlayerCanPickThemUp_AreDropped_PastTheBurst()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await RacingAsync(server, 2);
        var flood = new List<byte>();
        // The kinds cycle through 0, 1 and 2, all valid, so only the rate can get an item dropped.
        for (int i = 0; i < 10; i++) flood.AddRange(Item(2, kind: i % 3));
        flood.AddRange(Frames.For(msgCode.ready, 2));

        await players[1].SendAsync([.. flood]);

        // The ready frame behind the flood ends this loop.
        int items = 0;
        while ((await players[0].NextAsync())[0] == (byte)msgCode.item) items++;
        // The burst, and at most one more if the allowance refilled while the flood was read.
        Assert.InRange(items, 3, 4);
        // Every item is either relayed or counted: 3 relayed means 7 rejected, and the ready frame
        // is not among them.
        Assert.Equal(10 - items, server.Host.Stats.RejectedFrames);
    }
}
