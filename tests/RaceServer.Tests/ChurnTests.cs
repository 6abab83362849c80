/*
 * Runs five loops that keep joining and leaving while 300 players join one at a time, and checks
 * that the players still end up packed into full matches. ChurnAsync repeats until a shared token
 * is cancelled. The test cancels it once 200 players are in, waits until the server has forgotten
 * the churners, then seats the last 100 and counts matches and connections.
 */
using System.Net;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class ChurnTests
{
    [Fact]
    public async Task ChurnersBesideThreeHundredPlayers_LeaveThePlayersInFullMatches()
    {
        const int players = 300;
        var settings = new RaceServerSettings
        {
            // Not what this test is about: everyone comes from one loopback address here.
            MaxConnectionsPerAddress = 1000,
            ConnectsPerSecondPerAddress = 100_000,
            ConnectBurstPerAddress = 100_000,
            WelcomeText = "",
        };
        await using var server = await ServerFixture.StartAsync(settings);
        using var stopChurning = new CancellationTokenSource();
        var churners = Enumerable.Range(0, 5).Select(seed => Task.Run(() => ChurnAsync(server.EndPoint, seed, stopChurning.Token))).ToArray();

        var good = new List<TestClient>();
        for (var i = 0; i < players; i++)
        {
            // The churners stop two thirds of the way in; the rest of the players fill the seats they freed.
            if (i == players * 2 / 3)
            {
                stopChurning.Cancel();
                await Task.WhenAll(churners);
                // A churner's close reaches the server some time after the client is disposed.
                // Joining before the count is down to the 200 good players could find seats still
                // held by churners.
                Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.ConnectionCount == good.Count));
            }
            good.Add(await server.JoinAsync());
        }

        // At six seats a match, 300 players fill exactly 50 matches; a seat left empty in one of
        // them would force a 51st.
        Assert.Equal(players / 6, server.Host.MatchCount);
        Assert.Equal(players, server.Host.ConnectionCount);
    }

    private static async Task ChurnAsync(IPEndPoint server, int seed, CancellationToken stop)
    {
        var random = new Random(seed);
        while (!stop.IsCancellationRequested)
        {
            await using var churner = await TestClient.JoinAsync(server);
            // The delay ignores the stop token, so a churner finishes its stay of 0 to 49 ms and
            // leaves normally instead of throwing into the test's Task.WhenAll.
            await Task.Delay(random.Next(0, 50), CancellationToken.None);
        }
    }
}
