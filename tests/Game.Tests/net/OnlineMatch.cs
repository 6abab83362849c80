/*
 * Sets up a whole online match for tests: a race server, the game scene, bots and an auto-pilot.
 * StartAsync or WithoutServer builds the match and loads the scene, after which the test advances
 * it through RunUntil or RunFor. Both go through Frame, which steers the local kart, steps the
 * host once and waits whenever game time runs ahead of real time. Port, host and lap count are
 * static settings, so a match must be disposed before another one is created.
 */
using System.Diagnostics;
using System.Net;
using KartRace.Engine.Hosting;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.RaceBots;
using KartRace.RaceServer;

namespace KartRace.Game.Tests.net;

/// <summary>
/// A real race server on a free loopback port, the game's online scene on the headless host driven in real time
/// (the match clock is the server's), an auto-pilot for the local kart, and bots to race against.
/// </summary>
internal sealed class OnlineMatch : IAsyncDisposable
{
    public const int Laps = 1;

    private readonly GameSandbox _sandbox;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly AutoPilot _pilot;
    private double _virtualStart;

    private OnlineMatch(RaceServerHost? server, int port)
    {
        Server = server;
        // The game and the bots get the same lap count, so that they finish after the same
        // distance.
        OnlineTracks.LapsOverride = Laps;
        OnlineSettings.Port = port;
        OnlineSettings.Host = "127.0.0.1";
        _sandbox = new GameSandbox(tuningSeed: 5, sharedSeed: 5);
        _pilot = new AutoPilot(Host.ScriptedInput);
        Bots = new BotFleet(new IPEndPoint(IPAddress.Loopback, port), seed: 11) { Laps = Laps };
    }

    public RaceServerHost? Server { get; private set; }

    public BotFleet Bots { get; }

    public HeadlessHost Host => _sandbox.Host;

    public static async Task<OnlineMatch> StartAsync()
    {
        // Port 0 lets the system pick a free port, which is why the endpoint is read only after
        // the server has started.
        var server = new RaceServerHost(new RaceServerSettings { BindAddress = IPAddress.Loopback, Port = 0, WelcomeText = "" }, _ => { });
        await server.StartAsync();
        var match = new OnlineMatch(server, server.LocalEndPoint!.Port);
        match.Load();
        return match;
    }

    /// <summary>A game pointed at a port where nothing listens.</summary>
    public static OnlineMatch WithoutServer()
    {
        int port;
        // The probe obtains a free port and gives it up when the block ends, so nothing is
        // listening there when the game connects.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var match = new OnlineMatch(null, port);
        match.Load();
        return match;
    }

    private void Load()
    {
        Assert.True(SceneManager.LoadScene(RaceScene.OnlineBuildIndex));
        // Both clocks are marked together after loading, so the time the load took does not count
        // as a lead or a lag.
        _virtualStart = Time.realtimeSinceStartup;
        _wall.Restart();
    }

    public static PlayerCar Local => PlayerCar.player!;

    /// <summary>One frame, the auto-pilot driving once racing, the virtual clock held to the wall clock.</summary>
    public void Frame()
    {
        var local = PlayerCar.player;
        // The pilot drives only between the end of the countdown and the finish. In all other
        // frames its keys are released, so none stays pressed.
        if (local is not null && GameManager.isStarted && !local.finished && GameManager.count <= 1f) _pilot.Drive();
        else _pilot.Release();
        Host.Step();
        // With 2.000 s of game time against 1.990 s of real time, the frame sleeps 10 ms. If the
        // game is behind, there is no sleep and it catches up.
        double ahead = Time.realtimeSinceStartup - _virtualStart - _wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested first, so one that already holds costs no frame and cannot time
        // out.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"timed out after {seconds} s waiting until {what}");
            Frame();
        }
    }

    public void RunFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Frame();
    }

    public async Task StopServerAsync()
    {
        if (Server is null) return;
        await Server.DisposeAsync();
        // Clearing the property keeps DisposeAsync from disposing the server a second time.
        Server = null;
    }

    public async ValueTask DisposeAsync()
    {
        // The bots and the game go before the server, so the clients are closed while it still
        // runs. The static settings are reset last.
        await Bots.DisposeAsync();
        _sandbox.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        OnlineTracks.LapsOverride = null;
        OnlineSettings.Reset();
    }
}
