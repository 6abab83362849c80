/*
 * Sends noise, damaged frames and valid ones from twelve parallel loops for three seconds and
 * checks that a started match beside them goes on undisturbed. FuzzAsync reconnects whenever its
 * connection ends, and Mutate decides what each write contains. Meanwhile the three good players
 * take turns sending one frame and waiting for the other two to receive it, so a lost, altered or
 * foreign frame fails the test. One timed token ends both sides.
 */
using System.Numerics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class FuzzTests
{
    private static readonly TimeSpan FuzzTime = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task RandomAndMutatedFrames_FromManyConnections_LeaveAMatchBesideThemUntouched()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { MaxBadFrames = 1000 });
        var match = await server.JoinAsync(3);
        // Started, so no fuzzer that gets its opening right lands in it.
        await match[0].SendAsync(Frames.Of(msgCode.start));
        foreach (var player in match)
        {
            await player.ExpectAsync(msgCode.start);
        }
        // The three seconds begin only now, so setting up the match does not use up fuzzing time.
        using var stop = new CancellationTokenSource(FuzzTime);

        var fuzzers = Enumerable.Range(0, 12).Select(seed => Task.Run(() => FuzzAsync(server, seed, stop.Token))).ToArray();
        var sent = 0;
        while (!stop.IsCancellationRequested)
        {
            var sender = match[sent % 3];
            // The running count is the x coordinate, so each frame differs from the ones before
            // and a repeated old frame cannot pass for the new one.
            var frame = Frames.Input(sender.Id, new Vector3(sent, 0, 0));
            await sender.SendAsync(frame);
            foreach (var other in match)
            {
                if (other != sender)
                {
                    Assert.Equal(frame, await other.NextAsync());
                }
            }
            sent++;
        }
        // Brings any exception other than the expected socket errors out of the fuzzers and into
        // the test.
        await Task.WhenAll(fuzzers);

        Assert.True(sent > 50, $"only {sent} frames got through");
        Assert.True(server.Host.Stats.BadFrames > 0);
        var late = await server.JoinAsync();
        // The exact id is left open, because fuzzers that opened correctly may still hold places
        // in the match this player joins.
        Assert.True(late.Id >= 1);
    }

    private static async Task FuzzAsync(ServerFixture server, int seed, CancellationToken stop)
    {
        var random = new Random(seed);
        // Message codes 0 to 19 with player ids 1 to 6, as the upper bound of Next is exclusive.
        var valid = Enumerable.Range(0, 20).Select(_ => Frames.For((msgCode)random.Next(20), random.Next(1, 7))).ToArray();
        // Each fuzzer is a host of its own, as the good match is.
        var from = System.Net.IPAddress.Parse($"127.0.0.{10 + seed}");
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var client = await TestClient.ConnectAsync(server.EndPoint, from);
                // About half the connections open correctly, so their frames get past the opening
                // check; the others test that check itself.
                if (random.Next(2) == 0)
                {
                    await client.SendAsync(OpeningMessage.Default.ToFrame());
                }
                for (var i = 0; i < 50 && !stop.IsCancellationRequested && !client.Closed.IsCompleted; i++)
                {
                    await client.SendAsync(Mutate(random, valid[random.Next(valid.Length)]));
                }
            }
            catch (System.Net.Sockets.SocketException)
            {
                // The server may drop a fuzzer at any point.
            }
        }
    }

    private static byte[] Mutate(Random random, byte[] frame)
    {
        switch (random.Next(4))
        {
            case 0:
                var noise = new byte[random.Next(1, 1500)];
                random.NextBytes(noise);
                return noise;
            case 1:
                // The frame is copied because the array is used again for later sends. The XOR
                // value is 1 to 255, never 0, so the chosen byte always changes.
                var flipped = (byte[])frame.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
                return flipped;
            case 2:
                // The length is 0 to one less than the full frame, so something is always cut off
                // and the result can be empty.
                return frame[..random.Next(frame.Length)];
            default:
                return frame;
        }
    }
}
