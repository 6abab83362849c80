/*
 * Checks what becomes of a frame after a client sends it: passed on byte for byte, echoed to its
 * sender as well, or dropped and counted. Each test starts its own server and joins three clients
 * through ThreeAsync. Waiting on a silent stream would only end in a time-out, so a dropped frame
 * is shown by sending a second, known frame after it and asserting that this one is read next. The
 * Stats counters are read after that later frame has come through, since it follows the dropped
 * one on the same connection.
 */
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class RelayTests
{
    /// <summary>
    /// The flag says whether the sender gets its own frame back, which holds only for finish. A
    /// code added here also needs its own arm in Frames.For, whose fallback builds a frame without
    /// a player id.
    /// </summary>
    public static TheoryData<msgCode, bool> Rules => new()
    {
        { msgCode.ready, false },
        { msgCode.nitro, false },
        { msgCode.input, false },
        { msgCode.move, false },
        { msgCode.playerInfo, false },
        { msgCode.finish, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task Frame_ReachesTheOthersUnchanged_AndTheSenderOnlyWhenItMustComeBack(msgCode code, bool senderGetsIt)
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, three) = await ThreeAsync(server);
        var frame = Frames.For(code, two.Id);

        await two.SendAsync(frame);

        Assert.Equal(frame, await one.NextAsync());
        Assert.Equal(frame, await three.NextAsync());
        // For finish the sender must read the frame and then the marker; for the other codes the
        // marker has to come first.
        await AssertNextIsMarkerOrAsync(two, one, senderGetsIt ? frame : null);
    }

    public static TheoryData<msgCode> ClientBoundCodes => new()
    {
        msgCode.connected, msgCode.chat, msgCode.sync, msgCode.disconnected, msgCode.null_, msgCode.ping, msgCode.name,
    };

    [Theory]
    [MemberData(nameof(ClientBoundCodes))]
    public async Task CodesOnlyTheServerSends_AreNotRelayed(msgCode code)
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, _) = await ThreeAsync(server);
        // Four codes get a body; null_, ping and name fall to the last arm and go out without
        // fields.
        var frame = code switch
        {
            msgCode.connected => Frames.Of(code, b => b.Byte(1).Byte(1)),
            msgCode.chat => Frames.Of(code, b => b.String("forged")),
            msgCode.sync => Frames.Of(code, b => b.Int32(-5)),
            msgCode.disconnected => Frames.Of(code, b => b.Byte(1)),
            _ => Frames.Of(code),
        };

        await two.SendAsync(frame);
        // Sent on the same connection, so it reaches the server after the frame under test and
        // shows that the sender is still being relayed.
        await two.SendAsync(Frames.For(msgCode.ready, two.Id));

        Assert.Equal(Frames.For(msgCode.ready, two.Id), await one.NextAsync());
        // NextAsync skips chat and sync, so for those two codes this counter is the check that
        // counts.
        Assert.True(server.Host.Stats.IgnoredFrames >= 1);
    }

    [Theory]
    [InlineData(msgCode.ready)]
    [InlineData(msgCode.input)]
    [InlineData(msgCode.finish)]
    [InlineData(msgCode.move)]
    public async Task FrameSpeakingForAnotherPlayer_IsDroppedAndCounted(msgCode code)
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, three) = await ThreeAsync(server);

        // The frame is well formed, but its id byte names three while it arrives on two's
        // connection.
        await two.SendAsync(Frames.For(code, three.Id));
        await two.SendAsync(Frames.For(msgCode.nitro, two.Id));

        Assert.Equal(Frames.For(msgCode.nitro, two.Id), await one.NextAsync());
        Assert.Equal(Frames.For(msgCode.nitro, two.Id), await three.NextAsync());
        // Exactly one: the nitro carrying the sender's own id must not add to the count.
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task SecondStart_IsDropped()
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, three) = await ThreeAsync(server);
        // The first to join has the smallest id, so its start is enough by itself. All three read
        // it off before the second start is sent, or it would be taken for the later frame below.
        await one.SendAsync(Frames.Of(msgCode.start));
        foreach (var player in new[] { one, two, three })
        {
            await player.ExpectAsync(msgCode.start);
        }

        await three.SendAsync(Frames.Of(msgCode.start));
        await three.SendAsync(Frames.For(msgCode.ready, three.Id));

        Assert.Equal(Frames.For(msgCode.ready, three.Id), await one.NextAsync());
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task ManyFramesInOneWrite_AndAFrameByteByByte_AreAllRelayed()
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, _) = await ThreeAsync(server);
        byte[][] burst = [Frames.For(msgCode.input, two.Id), Frames.For(msgCode.nitro, two.Id), Frames.For(msgCode.playerInfo, two.Id)];
        var slow = Frames.For(msgCode.move, two.Id);

        // Three whole frames in a single write, which the server has to split by itself.
        await two.SendAsync([.. burst[0], .. burst[1], .. burst[2]]);
        foreach (var b in slow)
        {
            // The client's socket has NoDelay set, and with the pause after each byte the frame
            // tends to arrive in pieces that the server must hold until it is complete.
            await two.SendAsync([b]);
            await Task.Delay(2);
        }

        // The order matters too: the relay has to keep the order in which one sender wrote its
        // frames.
        foreach (var frame in burst.Append(slow))
        {
            Assert.Equal(frame, await one.NextAsync());
        }
    }

    [Fact]
    public async Task GarbageBetweenFrames_IsSkipped_AndTheFramesAroundItAreRelayed()
    {
        await using var server = await ServerFixture.StartAsync();
        var (one, two, _) = await ThreeAsync(server);
        var before = Frames.For(msgCode.ready, two.Id);
        var after = Frames.For(msgCode.input, two.Id);

        // The stray bytes share one write with both frames, so no pause helps the server find
        // where the second frame begins.
        await two.SendAsync([.. before, 0x14, 0xFE, 0x07, 0x02, 0x00, .. after]);

        Assert.Equal(before, await one.NextAsync());
        Assert.Equal(after, await one.NextAsync());
        // Exactly the five stray bytes may be counted; losing part of a neighbouring frame would
        // give more. The counter is polled so that the test does not depend on when it is raised.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.Stats.DroppedBytes == 5));
    }

    /// <summary>
    /// Relies on the fixture having drained the connected frames of later joiners, so the first
    /// frame a test reads is one it caused.
    /// </summary>
    private static async Task<(TestClient, TestClient, TestClient)> ThreeAsync(ServerFixture server)
    {
        var players = await server.JoinAsync(3);
        return (players[0], players[1], players[2]);
    }

    // The marker is sent once the relay has reached the others, so the sender's next frame
    // shows whether the relay was queued for it too.
    private static async Task AssertNextIsMarkerOrAsync(TestClient sender, TestClient markerSender, byte[]? relayed)
    {
        // A nitro does not come back to its sender, so the marker leaves nothing unread in
        // markerSender's own stream.
        var marker = Frames.For(msgCode.nitro, markerSender.Id);
        await markerSender.SendAsync(marker);
        if (relayed is not null)
        {
            Assert.Equal(relayed, await sender.NextAsync());
        }
        Assert.Equal(marker, await sender.NextAsync());
    }
}
