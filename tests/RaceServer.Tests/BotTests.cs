/*
 * Runs bots against a real server: a full match among six of them, and a lone player whose match
 * is filled up with bots. The outcomes arrive asynchronously, so the first test polls with
 * WaitUntil and the second reads the player's frames until all the expected ones have come.
 */
using System.Diagnostics;
using System.Text;
using KartRace.Protocol.Messages;
using KartRace.RaceBots;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public sealed class BotTests
{
    /// <summary>
    /// Polls every 20 ms and checks the condition before the clock. The timeout names what was
    /// awaited, so a hang shows up as a readable failure.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting until " + what);
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task SixBots_RaceAMatch_AgreeOnTheFinishingOrder_AndLeave()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var fleet = new BotFleet(server.EndPoint, seed: 7) { Laps = 1, TimeScale = 8f };
        var bots = await fleet.AddAsync(6);

        // A closed bot also ends the wait, so a lost connection fails in the assertions below and
        // not after a full timeout.
        await WaitUntil(() => bots.All(b => b.MatchFinished || b.Closed), "every bot has seen the match end");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, bots.Select(b => b.Id).Order());
        Assert.Single(bots.Select(b => b.Level).Distinct());
        var order = bots[0].Finishers;
        Assert.Equal(6, order.Count);
        Assert.All(bots, b => Assert.Equal(order, b.Finishers));

        await WaitUntil(() => fleet.Count == 0 && server.Host.MatchCount == 0, "the bots have left");
        Assert.Equal(0, server.Host.Stats.BadFrames);
    }

    [Fact]
    public async Task LonePlayer_IsJoinedByBots_OnceTheMatchHasWaited()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { BotsAfter = TimeSpan.FromMilliseconds(300) });
        var player = await server.JoinAsync();
        Assert.Equal(1, player.Id);

        var joined = new List<int>();
        // By sender: two bots may draw the same name.
        var names = new Dictionary<int, string>();
        while (joined.Count < 5 || names.Count < 5)
        {
            var frame = await player.NextAsync();
            if (frame[0] == (byte)msgCode.connected) joined.Add(frame[1]);
            if (frame[0] == (byte)msgCode.playerInfo) names[frame[1]] = NameOf(frame);
        }
        // The player holds id 1, so the five bots must be announced with 2 to 6, in that order.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, joined);
        Assert.All(names.Values, n => Assert.EndsWith("(bot)", n));
        Assert.Equal((5, 5), server.Host.BotCounts);
    }

    /// <summary>
    /// The name follows the code and four single bytes, so it starts at 5; terminator and checksum
    /// follow it, which makes 7 bytes that are not name. A frame of 8 bytes holds a one-byte name.
    /// </summary>
    private static string NameOf(byte[] playerInfo) => Encoding.UTF8.GetString(playerInfo, 5, playerInfo.Length - 7);
}
