/*
 * Checks that a drain lets running races finish within DrainTimeout, sends waiting players away,
 * refuses newcomers and then stops the server. The first three tests host the server in this
 * process and read its state and log directly. The last one starts it as a separate process, sends
 * SIGTERM and judges by console output, exit code and what the bots saw. Bots supply a race that
 * reaches its end, and plain clients one that does not.
 */
using System.Diagnostics;
using KartRace.Protocol.Messages;
using KartRace.RaceBots;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

public sealed class DrainTests
{
    /// <summary>
    /// Checks the condition before the clock, so one that already holds never times out. The text
    /// ends up in the exception and tells which step stalled.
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

    /// <summary>A refusal may reset the socket before the connect call has even returned.</summary>
    private static Task<bool> IsRefusedAsync(ServerFixture server) => IsRefusedAsync(server.ConnectAsync());

    /// <summary>
    /// Takes the connect task, not a finished client, so that a reset during the connect is caught
    /// here and counts as a refusal. If the connect succeeds, the server still has to close the
    /// connection within the client's patience.
    /// </summary>
    private static async Task<bool> IsRefusedAsync(Task<TestClient> connecting)
    {
        TestClient newcomer;
        try
        {
            newcomer = await connecting;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return true;
        }
        await using (newcomer) return await newcomer.WaitClosedAsync(TestClient.Patience);
    }

    [Fact]
    public async Task DrainMidRace_LetsTheRaceFinishWithItsStandings_SendsTheWaitingAway_AndRefusesNewcomers()
    {
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { DrainTimeout = TimeSpan.FromMinutes(2) });
        await using var fleet = new BotFleet(server.EndPoint, seed: 11) { Laps = 1, TimeScale = 8f };
        var bots = await fleet.AddAsync(6);
        await WaitUntil(() => bots.All(b => b.Started), "the bots' race has started");
        // The six bots fill a match that has already started, so this player is seated in a second
        // one that is still waiting.
        var waiting = await server.JoinAsync();

        // Not awaited yet: the task completes only after the race, and the checks below have to
        // run while the drain is in progress.
        var drain = server.Host.DrainAsync();
        Assert.True(await waiting.WaitClosedAsync(TestClient.Patience), "a player waiting for a start is sent away");
        Assert.True(server.Host.IsDraining);
        Assert.True(await IsRefusedAsync(server), "a newcomer is refused");
        Assert.False(drain.IsCompleted, "the running race holds the drain");

        await drain.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(bots, b => Assert.True(b.MatchFinished, $"{b.Name} saw the end of the match"));
        var order = bots[0].Finishers;
        Assert.Equal(6, order.Count);
        // The bots must agree on the order as well as the number of finishers, so the first bot's
        // list serves as the reference for all.
        Assert.All(bots, b => Assert.Equal(order, b.Finishers));
        Assert.Contains(server.Log, line => line.Contains("refused: server draining for shutdown"));
        Assert.Contains(server.Log, line => line.Contains(": " + RaceServerHost.DrainReason));
        Assert.Contains(server.Log, line => line.StartsWith("drained in"));
        // Only the newcomer counts as refused; the waiting player who was sent away does not.
        Assert.Equal(1, server.Host.Stats.RefusedDraining);
    }

    [Fact]
    public async Task DrainTimeOut_EndsARaceThatNeverFinishes()
    {
        // These two clients start a race but send nothing that would finish it, so the 300 ms
        // timeout has to end the drain. The 30 s wait below only guards against a hang.
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { DrainTimeout = TimeSpan.FromMilliseconds(300) });
        var players = await server.JoinAsync(2);
        await players[0].SendAsync(Frames.Of(msgCode.start));
        // Without waiting for the start to come back, the drain could find the match still waiting
        // and send its players away instead of cutting a race short.
        await players[0].ExpectAsync(msgCode.start);

        await server.Host.DrainAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // The server has closed them; each client sees it when its receive loop next wakes.
        foreach (var player in players)
        {
            Assert.True(await player.WaitClosedAsync(TestClient.Patience));
        }
        Assert.Contains(server.Log, line => line.Contains("1 races cut short"));
    }

    [Fact]
    public async Task Drain_WithOnlyWaitingPlayers_SendsThemAway_AndStops()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);
        await server.Host.DrainAsync().WaitAsync(TimeSpan.FromSeconds(30));
        foreach (var player in players)
        {
            Assert.True(await player.WaitClosedAsync(TestClient.Patience));
        }
        Assert.Contains(server.Log, line => line.Contains("0 races running, 2 waiting players sent away"));
    }

    [Fact]
    public async Task Sigterm_ToTheServerProcess_DrainsMidRace_AndExitsZero()
    {
        // The output and error handlers add lines from other threads while the test reads them.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Keeps the test from continuing inside the output handler that sets the port, which would
        // hold up the lines after it.
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // RACE_SERVER_DLL points this at a published build (the container's binary) instead of the one built here.
        var dll = Environment.GetEnvironmentVariable("RACE_SERVER_DLL") is { Length: > 0 } published
            ? published
            : Path.Combine(AppContext.BaseDirectory, "KartRace.RaceServer.dll");
        // Port 0 lets the system choose a free port, and the test learns the number from the
        // server's "listening on" line.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--bind", "127.0.0.1", "--port", "0", "--drain-timeout", "120" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            server.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream.
                if (e.Data is not { } line) return;
                output.Enqueue(line);
                var at = line.IndexOf("listening on 127.0.0.1:", StringComparison.Ordinal);
                // Parses all that follows the colon, so the port has to be the last thing on the
                // line.
                if (at >= 0) listening.TrySetResult(int.Parse(line[(at + "listening on 127.0.0.1:".Length)..]));
            };
            server.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
            server.BeginOutputReadLine();
            // Both redirected streams need a reader; a full pipe would block the server on its
            // next write.
            server.BeginErrorReadLine();
            var port = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var endPoint = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port);

            await using var fleet = new BotFleet(endPoint, seed: 5) { Laps = 1, TimeScale = 8f };
            var bots = await fleet.AddAsync(6);
            await WaitUntil(() => bots.All(b => b.Started), "the bots' race has started");

            // Process.Kill would end the server at once without a drain, so the signal is sent
            // with the kill command.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            // The command returns once the signal is sent, not when it is handled. A connection
            // made before the drain begins would be let in and fail the next check.
            await WaitUntil(() => output.Any(line => line.Contains("draining:")), "the server has begun draining");
            Assert.True(await IsRefusedAsync(TestClient.ConnectAsync(endPoint)), "a newcomer is refused");

            // Also waits for the redirected output to reach its end, so the last log lines are in
            // the queue before they are checked.
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.Equal(0, server.ExitCode);
            Assert.All(bots, b => Assert.True(b.MatchFinished, $"{b.Name} saw the end of the match"));
            Assert.All(bots, b => Assert.Equal(6, b.Finishers.Count));
            Assert.Contains(output, line => line.Contains("refused: server draining for shutdown"));
            Assert.Contains(output, line => line.Contains("drained in"));
        }
        finally
        {
            // A failed assertion or a timeout would otherwise leave the server process running
            // after the test.
            if (!server.HasExited) server.Kill();
        }
    }
}
