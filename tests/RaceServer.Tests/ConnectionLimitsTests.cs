/*
 * Checks how the server treats connections that open wrongly, stay silent, send garbage or send
 * too fast. Each test starts its own server, often with one limit set low enough to be reached
 * quickly. ConnectAsync gives a bare connection that has yet to send its opening message, while
 * JoinAsync returns a player who already has an id. Results are read from what the clients receive
 * or see closed and from the server's log and counters, with polling where those may trail the
 * socket.
 */
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class ConnectionLimitsTests
{
    /// <summary>
    /// Each row holds a label that tells the cases apart in the test report, and the raw bytes sent
    /// in place of a proper opening.
    /// </summary>
    public static TheoryData<string, byte[]> WrongOpenings => new()
    {
        { "other version", new OpeningMessage(0xA5, 0x02).ToFrame() },
        { "a message first", Frames.For(msgCode.ready, 1) },
        { "bad checksum", [0xA5, 0x01, 0x5B] },
        { "garbage", [0x14, 0x14, 0x14, 0x14] },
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

        // The first byte goes out alone, and the pause makes it likely that the server reads it by
        // itself. It then has to keep the partial opening until the rest arrives.
        await client.SendAsync(opening[..1]);
        await Task.Delay(20);
        await client.SendAsync(opening[1..]);

        // Byte 0 of the frame is the message code and byte 1 the player's id.
        Assert.Equal(1, (await client.ExpectAsync(msgCode.connected))[1]);
    }

    [Fact]
    public async Task NoOpeningMessageInTime_ClosesTheConnection_WhichNeverTookAPlace()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { OpeningTimeout = TimeSpan.FromMilliseconds(300) });
        var silent = await server.ConnectAsync();
        var player = await server.JoinAsync();

        // The silent connection came first, yet this player gets id 1: a place is given for the
        // opening message, not for connecting.
        Assert.Equal(1, player.Id);
        Assert.True(await silent.WaitClosedAsync(TestClient.Patience));
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.EndsWith(": no opening message within 0.3 s"))));
    }

    [Fact]
    public async Task SilentPlayer_IsClosedAfterTheIdleTimeout()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { IdleTimeout = TimeSpan.FromMilliseconds(300) });
        // The player has completed its opening, so the opening timeout no longer applies and only
        // the idle timeout can close it.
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

        // Both frames go out in one write, so the server has to find the start of the good frame
        // behind the oversized one. Its relay to the other player shows that it did, and that the
        // sender is still connected.
        await players[1].SendAsync([.. longName, .. Frames.For(msgCode.ready, players[1].Id)]);

        Assert.Equal(Frames.For(msgCode.ready, players[1].Id), await players[0].NextAsync());
        // The bad bytes are counted after the read's good frames are relayed: the relay can arrive first.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.Stats.BadFrames >= 1));
    }

    /// <summary>
    /// Columns: label, MaxBadFrames, and the text expected in the disconnect line. The first row
    /// trips the limit on bad frames; the second raises that limit to a million, so the limit on
    /// dropped bytes is what ends the connection.
    /// </summary>
    public static TheoryData<string, int, string> GarbageLimits => new()
    {
        { "bad stretches between good frames", 4, ": too many bad frames" },
        { "random bytes", 1_000_000, " bytes dropped" },
    };

    [Theory]
    [MemberData(nameof(GarbageLimits))]
    public async Task ConnectionSendingGarbage_IsDropped_AfterAFewKB(string what, int maxBadFrames, string logEnd)
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { MaxBadFrames = maxBadFrames });
        var player = await server.JoinAsync();
        var random = new Random(3);
        // One good frame and one stray byte. The good frames keep the stray bytes apart, so 64
        // repeats make 64 separate bad stretches, far above the limit of 4, while adding only 64
        // bad bytes.
        byte[] stretch = [.. Frames.For(msgCode.nitro, player.Id), 0x14];

        // The cap of 2,000 writes of random bytes, 512,000 bytes in all, keeps the loop finite if
        // the server never hangs up.
        for (var i = 0; i < 2000 && !player.Closed.IsCompleted; i++)
        {
            var garbage = new byte[256];
            if (maxBadFrames < 100)
            {
                garbage = [.. Enumerable.Range(0, 64).SelectMany(_ => stretch)];
            }
            else
            {
                random.NextBytes(garbage);
            }
            try
            {
                await player.SendAsync(garbage);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Writing to a connection the server has already closed can throw; here that is
                // the expected end of the loop.
                break;
            }
        }

        Assert.True(await player.WaitClosedAsync(TestClient.Patience), what);
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.StartsWith("disconnect ") && l.Contains(logEnd))));
        // The limit plus at most two reads of the receive buffer.
        Assert.InRange(server.Host.Stats.DroppedBytes, 1, new RaceServerSettings().MaxDroppedBytes + 2 * 4096);
    }

    [Fact]
    public async Task ByteDrippingClient_IsClosedAtTheIdleTimeout_BecauseOnlyWholeFramesCount()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { IdleTimeout = TimeSpan.FromMilliseconds(500) });
        var player = await server.JoinAsync();

        // A finish whose name never ends: every byte is a plausible part of the frame.
        await player.SendAsync([(byte)msgCode.finish, (byte)player.Id]);
        // Bounds the loop in case the server takes the single bytes for activity and never closes.
        var deadline = DateTime.UtcNow + TestClient.Patience;
        var sendFailed = false;
        while (!player.Closed.IsCompleted && DateTime.UtcNow < deadline)
        {
            try
            {
                await player.SendAsync([(byte)'z']);
            }
            catch (System.Net.Sockets.SocketException)
            {
                sendFailed = true;
                break;
            }
            // A byte every 50 ms is ten times as often as the 500 ms timeout needs. If single
            // bytes reset the idle clock, the connection would stay open until the deadline and
            // the assertion below would fail.
            await Task.Delay(50);
        }

        // Closed while it was still dripping, not once it stopped.
        Assert.True(sendFailed || player.Closed.IsCompleted);
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Log.Any(l => l.EndsWith(": idle for 0.5 s"))));
    }

    [Fact]
    public async Task Flood_IsThrottled_ButEveryFrameStillArrives()
    {
        // Of the 300 frames, 50 pass as the burst and the other 250 at 500 a second, so the flood
        // takes about half a second. Throttling may delay frames but not lose any, which is why
        // the loop below expects all 300.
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

    [Fact]
    public async Task BurstOfFramesInOneRead_IsHeldToTheBurst()
    {
        // One frame a second is slow enough that refills hardly add to the burst of 400 while the
        // test runs.
        const int rate = 1;
        const int burst = 400;
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { FramesPerSecond = rate, FrameBurst = burst });
        var players = await server.JoinAsync(2);
        var frame = Frames.For(msgCode.ready, players[0].Id);
        // 1,365 frames of 3 bytes: 4,095 bytes, one read of the server's 4 KB receive buffer.
        var flood = Enumerable.Range(0, 1365).SelectMany(_ => frame).ToArray();
        // Started before the flood is sent, so the measured time covers every moment in which the
        // server could have refilled the allowance.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        await players[0].SendAsync(flood);
        for (var i = 0; i < burst; i++)
        {
            Assert.Equal(frame, await players[1].NextAsync());
        }
        var more = 0;
        try
        {
            while (true)
            {
                // Each further frame gets a new 300 ms window, and the first window without one
                // ends the count. At one frame a second, refills are normally further apart than
                // that.
                using var quiet = new CancellationTokenSource(300);
                await players[1].NextAsync().WaitAsync(quiet.Token);
                more++;
            }
        }
        catch (OperationCanceledException)
        {
            // Nothing more within the pause.
        }

        // Beyond the burst only what the steady rate refilled meanwhile.
        Assert.InRange(more, 0, (int)Math.Ceiling(clock.Elapsed.TotalSeconds * rate) + 1);
        Assert.True(server.Host.Stats.Throttled > 0);
    }
}
