using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class ConnectionLimitsTests
{
    public static TheoryData<string, byte[]> WrongOpenings => new()
    {
        { "other version", new OpeningMessage(0xA5, 0x02).ToFrame() },
        { "a message first", Frames.For(msgCode.ready, 1) },
        { "bad checksum", [0xA5, 0x01, 0x5B] },
        { "garbage", [0x09, 0x09, 0x09, 0x09] },
    };

    [Theory]
    [MemberData(nameof(WrongOpenings))]
    public async Task WrongOpeningMessage_ClosesTheConnection(string what, byte[] opening)
    {
        await using var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync();

        await client.SendAsync(opening);

        Assert.True(await client.WaitClosedAsync(TestClient.Patience));
        Assert.Equal(0, server.Host.MatchCount);
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.EndsWith(": wrong opening message"))));
    }

    [Fact]
    public async Task OpeningSplitOverTwoWrites_IsAccepted()
    {
        await using var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync();
        var opening = OpeningMessage.Default.ToFrame();

        await client.SendAsync(opening[..1]);
        await Task.Delay(20);
        await client.SendAsync(opening[1..]);

        Assert.Equal(1, (await client.ExpectAsync(msgCode.connected))[1]);
    }

    [Fact]
    public async Task NoOpeningMessageInTime_ClosesTheConnection_WhichNeverTookAPlace()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { OpeningTimeout = TimeSpan.FromMilliseconds(300) });
        var silent = await server.ConnectAsync();
        var player = await server.JoinAsync();

        Assert.Equal(1, player.Id);
        Assert.True(await silent.WaitClosedAsync(TestClient.Patience));
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.EndsWith(": no opening message within 0.3 s"))));
    }

    [Fact]
    public async Task SilentPlayer_IsClosedAfterTheIdleTimeout()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { IdleTimeout = TimeSpan.FromMilliseconds(300) });
        var player = await server.JoinAsync();

        Assert.True(await player.WaitClosedAsync(TestClient.Patience));
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.Stats.DroppedConnections == 1));
    }

    [Fact]
    public async Task OversizedFrame_IsDropped_AndTheConnectionGoesOn()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);
        var longName = Frames.Of(msgCode.finish, b => b.Byte((byte)players[1].Id).String(new string('x', 1500)));

        await players[1].SendAsync([.. longName, .. Frames.For(msgCode.ready, players[1].Id)]);

        Assert.Equal(Frames.For(msgCode.ready, players[1].Id), await players[0].NextAsync());
        // The bad bytes are counted after the read's good frames are relayed: the relay can arrive first.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.Stats.BadFrames >= 1));
    }

    [Fact]
    public async Task ConnectionSendingOnlyGarbage_IsDropped()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { MaxBadFrames = 4 });
        var player = await server.JoinAsync();
        var random = new Random(3);

        for (var i = 0; i < 200 && !player.Closed.IsCompleted; i++)
        {
            var garbage = new byte[256];
            random.NextBytes(garbage);
            try
            {
                await player.SendAsync(garbage);
            }
            catch (System.Net.Sockets.SocketException)
            {
                break;
            }
        }

        Assert.True(await player.WaitClosedAsync(TestClient.Patience));
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.EndsWith(": too many bad frames"))));
    }

    [Fact]
    public async Task Flood_IsThrottled_ButEveryFrameStillArrives()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { FramesPerSecond = 500, FrameBurst = 50 });
        var players = await server.JoinAsync(2);
        var frame = Frames.For(msgCode.nitro, players[0].Id);
        var flood = Enumerable.Range(0, 300).SelectMany(_ => frame).ToArray();

        await players[0].SendAsync(flood);

        for (var i = 0; i < 300; i++)
        {
            Assert.Equal(frame, await players[1].NextAsync());
        }
        Assert.True(server.Host.Stats.Throttled > 0);
    }
}
