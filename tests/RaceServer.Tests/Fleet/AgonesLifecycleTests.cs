/*
 * Checks the calls the server makes to an Agones sidecar, played here by SidecarStandIn, which
 * records them and can be stopped. One test follows a server from ready through allocation and
 * back to shutdown. The other two take the sidecar away, during the run or before the server
 * starts, and check that players are still seated and the outage is logged once.
 */
using System.Diagnostics;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests.Fleet;

public sealed class AgonesLifecycleTests
{
    private static async Task WaitUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting until " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Pings every 50 ms let the tests see several of them, or several failures, within a fraction
    /// of a second.
    /// </summary>
    private static RaceServerSettings With(SidecarStandIn sidecar) => new()
    {
        Agones = true,
        AgonesAddress = sidecar.Address,
        AgonesHealthInterval = TimeSpan.FromMilliseconds(50),
    };

    [Fact]
    public async Task Lifecycle_ReadyHealthAllocateReadyShutdown_InThatOrder()
    {
        await using var sidecar = new SidecarStandIn();
        var server = await ServerFixture.StartAsync(With(sidecar));
        await WaitUntil(() => sidecar.Calls.Count(c => c == "health") >= 3, "health pings arrive");
        // At least three pings have arrived but show as one entry: Lifecycle folds repeated calls,
        // so the order can be compared whatever the timing.
        Assert.Equal(["ready", "health"], sidecar.Lifecycle);

        var player = await server.JoinAsync();
        await WaitUntil(() => sidecar.Calls.Contains("allocate"), "the server allocates itself as a player is seated");
        await player.DisposeAsync();
        // The first ready came at startup, so the second is the one sent after the only player
        // left.
        await WaitUntil(() => sidecar.Calls.Count(c => c == "ready") == 2, "the empty server is ready again");

        await server.Host.DrainAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var lifecycle = sidecar.Lifecycle;
        Assert.Equal(["ready", "health", "allocate", "health", "ready"], lifecycle.Take(5));
        // A ping may or may not fall between the second ready and the shutdown, so the last entry
        // is checked by itself and not at a fixed position.
        Assert.Equal("shutdown", lifecycle[^1]);
        Assert.Single(sidecar.Calls, c => c == "shutdown");
        await server.DisposeAsync();
    }

    [Fact]
    public async Task SidecarGoingAway_IsLoggedOnce_AndTheServerGoesOn()
    {
        var sidecar = new SidecarStandIn();
        await using var server = await ServerFixture.StartAsync(With(sidecar));
        await WaitUntil(() => sidecar.Calls.Contains("health"), "the server is ready and pings");
        await sidecar.StopAsync();
        await WaitUntil(() => server.Log.Any(l => l.StartsWith("agones: health failed")), "the outage is noticed");
        // About six ping intervals, enough for a second log line to appear if every failed ping
        // were logged.
        await Task.Delay(300);

        var players = await server.JoinAsync(2);
        Assert.Equal([1, 2], players.Select(p => p.Id));
        Assert.Single(server.Log, l => l.Contains("going on without the sidecar"));
        await server.Host.DrainAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Contains(server.Log, l => l == "stopped");
    }

    [Fact]
    public async Task NoSidecarAtAll_TheServerServesAsUsual()
    {
        // Started and stopped again to obtain an address where nothing answers any more.
        await using var absent = new SidecarStandIn();
        var address = absent.Address;
        await absent.StopAsync();
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { Agones = true, AgonesAddress = address, AgonesHealthInterval = TimeSpan.FromMilliseconds(50) });
        var players = await server.JoinAsync(2);
        Assert.Equal([1, 2], players.Select(p => p.Id));
        await WaitUntil(() => server.Log.Any(l => l.Contains("going on without the sidecar")), "the missing sidecar is logged");
        Assert.Single(server.Log, l => l.Contains("going on without the sidecar"));
    }
}
