/*
 * Runs a real server on loopback and checks whom it lets in: one address cannot use up the places
 * of others, and the total cap refuses newcomers until a place is freed. Refusals reach a client
 * either as a closed connection or as a socket error, so the tests accept both and rely on the
 * server's own counters.
 */
using System.Net;
using KartRace.Protocol.Framing;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public class AdmissionTests
{
    /// <summary>
    /// Two loopback addresses let one machine act as two hosts, which the limits per address can
    /// tell apart.
    /// </summary>
    private static readonly IPAddress Hog = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Newcomer = IPAddress.Parse("127.0.0.3");

    /// <summary>
    /// The first case raises the connect rate far beyond 300 attempts, so only the limit on held
    /// connections can stop the hog. The second keeps the default settings.
    /// </summary>
    public static TheoryData<string, RaceServerSettings> HogLimits => new()
    {
        { "connections held per address", new RaceServerSettings { ConnectsPerSecondPerAddress = 10_000, ConnectBurstPerAddress = 10_000 } },
        { "connect rate per address", new RaceServerSettings() },
    };

    [Theory]
    [MemberData(nameof(HogLimits))]
    public async Task HostHoldingHundredsOfSilentConnections_DoesNotLockOutANewcomerFromAnotherAddress(string limit, RaceServerSettings settings)
    {
        await using var server = await ServerFixture.StartAsync(settings);
        var held = new List<TestClient>();
        for (var i = 0; i < 300; i++)
        {
            try
            {
                var client = await server.ConnectAsync(Hog);
                held.Add(client);
                // Half of them join a match and then say nothing more.
                if (i % 2 == 0)
                {
                    await client.SendAsync(OpeningMessage.Default.ToFrame());
                }
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Refused ones may be reset before the opening goes out.
            }
        }

        var newcomer = await server.JoinAsync(Newcomer);

        Assert.True(newcomer.Id >= 1, limit);
        var stats = server.Host.Stats;
        // 300 attempts by the hog plus one newcomer: each must be counted once, as accepted or
        // refused.
        Assert.Equal(301, stats.Connections + stats.Refused);
        // At least one hog connection and the newcomer remain, and at most the hog's full share
        // plus the newcomer.
        Assert.InRange(server.Host.ConnectionCount, 2, settings.MaxConnectionsPerAddress + 1);
        Assert.True(stats.RefusedAddressFull + stats.RefusedConnectRate >= 300 - settings.MaxConnectionsPerAddress, limit);
        Assert.Contains(server.Log, l => l.StartsWith("connect from 127.0.0.2:") && l.Contains(" refused: "));
    }

    [Fact]
    public async Task AtTheServerCap_NewConnectionsAreRefusedAndCounted_AndAPlaceFreedIsTakenAgain()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { MaxConnections = 3 });
        var three = await server.JoinAsync(3);

        try
        {
            var refused = await server.ConnectAsync();
            Assert.True(await refused.WaitClosedAsync(TestClient.Patience));
        }
        catch (System.Net.Sockets.SocketException)
        {
            // The reset can beat the end of the handshake on loopback.
        }

        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.Stats.RefusedServerFull == 1));
        await three[0].DisposeAsync();
        // The server notices the disconnect a little later, so joining before the count drops to 2
        // could still be refused.
        Assert.True(await ServerFixture.EventuallyAsync(() => server.Host.ConnectionCount == 2));
        Assert.True((await server.JoinAsync()).Id >= 1);
    }
}
