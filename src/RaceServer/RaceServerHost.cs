using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Connections;
using KartRace.RaceServer.Fleet;
using KartRace.RaceServer.Matches;
using KartRace.RaceServer.Monitoring;

namespace KartRace.RaceServer;

/// <summary>
/// The race server as a library: listens, groups players into matches and relays their frames.
/// Start it with <see cref="StartAsync"/>; stop it with <see cref="StopAsync"/> or by disposing it.
/// </summary>
public sealed class RaceServerHost : IAsyncDisposable, IDisposable
{
    private static readonly TimeSpan HousekeepingInterval = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DrainPoll = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan DrainLinger = TimeSpan.FromSeconds(5);

    /// <summary>Why a connection is sent away while the server drains, as its disconnect line in the log says.</summary>
    public const string DrainReason = "server going away: draining for shutdown";

    /// <summary>The chat line players still waiting for a start get before the server closes their connection.</summary>
    public const string FarewellText = "The server is shutting down. Please join another race.";

    private readonly RaceServerSettings _settings;
    private readonly Action<string> _log;
    private readonly FrameLayoutTable _layouts;
    private readonly MatchMaker _matchMaker;
    private readonly AdmissionControl _admission;
    private readonly RefusalLog _refusals;
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _connectionsGate = new();
    private readonly List<PlayerConnection> _connections = [];
    private readonly List<Task> _connectionTasks = [];
    private Socket? _listener;
    private BotFiller? _bots;
    private Task _loops = Task.CompletedTask;
    private long _lastConnectionId;
    private int _state; // 0 new, 1 running, 2 stopped
    private volatile bool _draining;
    private HealthEndpoint? _health;
    private AgonesLifecycle? _agones;
    private Task? _drain;

    /// <summary>Creates a server; <paramref name="log"/> gets one line per event (the console, time-stamped, by default).</summary>
    public RaceServerHost(RaceServerSettings settings, Action<string>? log = null)
    {
        settings.Validate();
        _settings = settings;
        _log = log ?? ServerLog.Console;
        _admission = new AdmissionControl(settings);
        _refusals = new RefusalLog(_log);
        _layouts = FrameLayoutTable.WithOpening(settings.Opening);
        _matchMaker = new MatchMaker(settings, Stats, _log);
    }

    /// <summary>What the server has done so far.</summary>
    public ServerStats Stats { get; } = new();

    /// <summary>The address and port listened on, once started.</summary>
    public IPEndPoint? LocalEndPoint => _listener?.LocalEndPoint as IPEndPoint;

    /// <summary>Bots this server has started, and how many are still connected; zero without bots.</summary>
    public (int made, int connected) BotCounts => _bots is { } bots ? (bots.Fleet.Made, bots.Fleet.Count) : (0, 0);

    /// <summary>Listening and taking new players: not before the start, while draining or after the stop.</summary>
    public bool IsReady => Volatile.Read(ref _state) == 1 && !_draining;

    /// <summary>The HTTP endpoint's address (<c>http://host:port/</c>) when <see cref="RaceServerSettings.HttpPort"/> is set.</summary>
    public string? HttpPrefix => _health?.Prefix;

    /// <summary>Set once a drain has begun: no new players, running races go on to their end.</summary>
    public bool IsDraining => _draining;

    /// <summary>Matches with at least one player.</summary>
    public int MatchCount => _matchMaker.MatchCount;

    /// <summary>Open connections, joined or not.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (_connectionsGate)
            {
                return _connections.Count;
            }
        }
    }

    /// <summary>Binds the port and starts accepting. Throws when the port cannot be bound.</summary>
    public Task StartAsync()
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
        {
            throw new InvalidOperationException("the server has already been started");
        }
        var listener = new Socket(_settings.BindAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(_settings.BindAddress, _settings.Port));
            listener.Listen(512);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        if (_settings.HttpPort is { } httpPort)
        {
            var metrics = new ServerMetrics(Stats, CurrentState);
            var health = new HealthEndpoint(_settings.HttpAddress, httpPort, metrics.Registry, () => IsReady, _log);
            try
            {
                health.Start();
            }
            catch
            {
                listener.Dispose();
                health.DisposeAsync().AsTask().GetAwaiter().GetResult();
                throw;
            }
            Stats.Latency = metrics;
            _health = health;
        }
        _listener = listener;
        _log($"listening on {LocalEndPoint}");
        if (_health is not null)
        {
            _log($"health and metrics on {_health.Prefix} (healthz, readyz, metrics)");
        }
        if (_settings.BotsAfter is not null || _settings.StartBots > 0)
        {
            _bots = new BotFiller(_settings, _matchMaker, LocalEndPoint!, _log);
            _admission.ExemptFromAddressLimits(_bots.Source);
            _bots.AddStartBots(_settings.StartBots);
        }
        if (_settings.Agones)
        {
            _agones = new AgonesLifecycle(_settings.AgonesAddress, _settings.AgonesHealthInterval, () => MatchCount > 0, () => _draining, _log);
        }
        var agones = _agones;
        _loops = Task.WhenAll(
            Task.Run(AcceptLoopAsync),
            Task.Run(SyncLoopAsync),
            Task.Run(HousekeepingLoopAsync),
            agones is null ? Task.CompletedTask : Task.Run(() => agones.RunAsync(_stopping.Token)));
        return Task.CompletedTask;
    }

    /// <summary>Runs until <paramref name="cancellation"/> fires, then stops cleanly.</summary>
    public async Task RunAsync(CancellationToken cancellation)
    {
        await StartAsync().ConfigureAwait(false);
        try
        {
            await Task.Delay(Timeout.Infinite, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The normal way to end a run: drain, then stop.
        }
        await DrainAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Retires the server gracefully, then stops it: no new connections or matches, players still waiting for a
    /// start are told the server is going away and closed, running races go on until their standings are out or
    /// <paramref name="timeout"/> (<see cref="RaceServerSettings.DrainTimeout"/> by default) has passed.
    /// Safe to call more than once and from any thread; every call waits for the same drain.
    /// </summary>
    public Task DrainAsync(TimeSpan? timeout = null)
    {
        lock (_connectionsGate)
        {
            if (_drain is null && Volatile.Read(ref _state) == 1)
            {
                // At once, so readiness and new connections change before the call returns.
                _draining = true;
            }
            return _drain ??= Task.Run(() => RunDrainAsync(timeout ?? _settings.DrainTimeout));
        }
    }

    private async Task RunDrainAsync(TimeSpan timeout)
    {
        if (Volatile.Read(ref _state) != 1)
        {
            await StopAsync().ConfigureAwait(false);
            return;
        }
        Span<byte> buffer = stackalloc byte[_settings.MaxFrameLength];
        var farewell = new FrameBuilder(buffer, msgCode.chat).String(FarewellText).Complete();
        var sentAway = _matchMaker.BeginDrain(farewell, DrainReason);
        var running = _matchMaker.RacesRunning();
        _log($"draining: {running} races running, {sentAway} waiting players sent away, new players refused; time-out {timeout.TotalSeconds:0.#} s");

        var watch = Stopwatch.StartNew();
        while (running > 0 && watch.Elapsed < timeout && Volatile.Read(ref _state) == 1)
        {
            await Task.Delay(DrainPoll).ConfigureAwait(false);
            running = _matchMaker.RacesRunning();
        }
        if (running == 0)
        {
            // The standings are out; let players read them and leave on their own before their connections close.
            var lingerUntil = watch.Elapsed + DrainLinger;
            while (_matchMaker.MatchCount > 0 && watch.Elapsed < lingerUntil && watch.Elapsed < timeout && Volatile.Read(ref _state) == 1)
            {
                await Task.Delay(DrainPoll).ConfigureAwait(false);
            }
        }
        _log(running == 0
            ? $"drained in {watch.Elapsed.TotalSeconds:0.#} s: every race has ended"
            : $"drain time-out after {watch.Elapsed.TotalSeconds:0.#} s: {running} races cut short");
        await StopAsync().ConfigureAwait(false);
    }

    /// <summary>Stops accepting, closes every connection and waits for them to finish.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _state, 2) != 1)
        {
            return;
        }
        _stopping.Cancel();
        _listener?.Dispose();
        if (_bots is not null)
        {
            await _bots.DisposeAsync().ConfigureAwait(false);
        }

        Task[] pending;
        lock (_connectionsGate)
        {
            for (var i = 0; i < _connections.Count; i++)
            {
                _connections[i].Close("server stopping");
            }
            pending = [.. _connectionTasks, _loops];
        }
        try
        {
            await Task.WhenAll(pending).WaitAsync(StopGrace).ConfigureAwait(false);
            _log("stopped");
        }
        catch (TimeoutException)
        {
            _log($"stopped; {ConnectionCount} connections still closing");
        }
        if (_agones is not null)
        {
            await _agones.ShutdownAsync().ConfigureAwait(false);
            _agones.Dispose();
        }
        if (_health is not null)
        {
            // Last: liveness holds until the very end of a drain.
            await _health.DisposeAsync().ConfigureAwait(false);
        }
    }

    private ServerState CurrentState()
    {
        var (waiting, running) = _matchMaker.CountByState();
        return new ServerState(ConnectionCount, waiting, running, _draining);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }

    /// <inheritdoc />
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task AcceptLoopAsync()
    {
        var token = _stopping.Token;
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener!.AcceptAsync(token).ConfigureAwait(false);
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException error)
            {
                // Out of descriptors and the like: wait a moment rather than spin.
                _log($"accept failed: {error.SocketErrorCode}");
                await Task.Delay(100, CancellationToken.None).ConfigureAwait(false);
                continue;
            }
            Accept(socket);
        }
    }

    private void Accept(Socket socket)
    {
        // Admission comes first: a refused connection costs no buffers and no task.
        if (socket.RemoteEndPoint is not IPEndPoint remote)
        {
            socket.Dispose();
            return;
        }
        var refusal = _stopping.IsCancellationRequested || _draining
            ? Refusal.Draining
            : _admission.TryAdmit(remote.Address, Stopwatch.GetTimestamp());
        if (refusal != Refusal.None)
        {
            Stats.AddRefused(refusal);
            _refusals.Note(remote, refusal);
            // A reset rather than a close leaves nothing waiting in the server's TIME_WAIT for a flooder.
            socket.LingerState = new LingerOption(true, 0);
            socket.Dispose();
            return;
        }

        var id = ++_lastConnectionId;
        Stats.AddConnection();
        try
        {
            socket.NoDelay = true;
        }
        catch (SocketException)
        {
            // Gone already; the first receive reports it.
        }
        var connection = new PlayerConnection(id, socket, remote, _settings, _layouts, Stats);
        lock (_connectionsGate)
        {
            _connections.Add(connection);
            _log($"connect {id} from {remote}");
            _connectionTasks.Add(Task.Run(() => connection.RunAsync(_matchMaker, OnClosed)));
        }
    }

    private void OnClosed(PlayerConnection connection)
    {
        var where = connection.MatchId != 0 ? $" (match {connection.MatchId}, player {connection.PlayerId})" : "";
        _log($"disconnect {connection.Id}{where}: {connection.CloseReasons}");
        _admission.Release(connection.Remote.Address);
        lock (_connectionsGate)
        {
            _connections.Remove(connection);
            _connectionTasks.RemoveAll(t => t.IsCompleted);
        }
    }

    private async Task SyncLoopAsync()
    {
        using var timer = new PeriodicTimer(_settings.SyncInterval);
        var scratch = new Match[64];
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                var count = _matchMaker.Snapshot(ref scratch);
                for (var i = 0; i < count; i++)
                {
                    scratch[i].BroadcastSync();
                    scratch[i] = null!;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    private async Task HousekeepingLoopAsync()
    {
        using var timer = new PeriodicTimer(HousekeepingInterval);
        var scratch = new List<PlayerConnection>();
        var openingSeconds = _settings.OpeningTimeout.TotalSeconds;
        var idleSeconds = _settings.IdleTimeout.TotalSeconds;
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                scratch.Clear();
                lock (_connectionsGate)
                {
                    scratch.AddRange(_connections);
                }
                if (!_draining)
                {
                    _bots?.Check();
                }
                var now = Stopwatch.GetTimestamp();
                for (var i = 0; i < scratch.Count; i++)
                {
                    var connection = scratch[i];
                    if (!connection.Opened)
                    {
                        if (Stopwatch.GetElapsedTime(connection.AcceptedAt, now) > _settings.OpeningTimeout)
                        {
                            connection.Drop($"no opening message within {openingSeconds:0.#} s");
                        }
                    }
                    else if (Stopwatch.GetElapsedTime(connection.LastFrame, now) > _settings.IdleTimeout)
                    {
                        connection.Drop($"idle for {idleSeconds:0.#} s");
                    }
                }
                _admission.Prune(now);
                _refusals.Flush(now);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
