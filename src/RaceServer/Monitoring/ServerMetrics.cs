/*
 * Publishes the server's current state and running totals as Prometheus series. The constructor
 * creates the metrics in a private registry, resolves the labelled children once, and finally
 * hooks Refresh to run before each collection. Refresh sets the gauges from one ServerState and
 * raises the counters to the totals held in ServerStats. Relay latency takes another path:
 * ObserveRelay feeds the histogram directly, outside any scrape.
 */
using Prometheus;

namespace KartRace.RaceServer.Monitoring;

/// <summary>What the server is doing right now, read at each scrape.</summary>
public readonly record struct ServerState(int Connections, int MatchesWaiting, int MatchesRunning, bool Draining);

/// <summary>
/// The server's Prometheus metrics, in a registry of their own (several servers can share a process in tests).
/// The counters the relay keeps anyway (<see cref="ServerStats"/>) are copied in when scraped, so the relay pays
/// nothing more for them; the latency histogram is the one thing observed per frame, and that does not allocate.
/// Labels are fixed sets (reasons, match states), never per player or per connection.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// Running totals kept elsewhere; this class only reads them, in Refresh.
    /// </summary>
    private readonly ServerStats _stats;
    /// <summary>
    /// Called once per collection, as part of the scrape, so a slow callback delays the scrape.
    /// </summary>
    private readonly Func<ServerState> _state;
    private readonly Histogram _relayLatency;
    private readonly Gauge _connections;
    /// <summary>
    /// Children are kept rather than their parent gauge, so Refresh needs no label lookup.
    /// </summary>
    private readonly Gauge.Child _matchesWaiting;
    private readonly Gauge.Child _matchesRunning;
    private readonly Gauge _draining;
    private readonly Counter _accepted;
    private readonly Counter _joined;
    private readonly Counter _dropped;
    private readonly Counter.Child _refusedServerFull;
    private readonly Counter.Child _refusedAddressFull;
    private readonly Counter.Child _refusedConnectRate;
    private readonly Counter.Child _refusedDraining;
    private readonly Counter _relayed;
    private readonly Counter.Child _droppedBad;
    private readonly Counter.Child _droppedRejected;
    private readonly Counter.Child _droppedIgnored;
    private readonly Counter _throttled;
    private readonly Counter _bytesIn;
    private readonly Counter _bytesOut;
    private readonly Counter _garbageBytes;

    public ServerMetrics(ServerStats stats, Func<ServerState> state)
    {
        _stats = stats;
        _state = state;
        // Registry is already set here, since property initializers run before the constructor
        // body.
        var metrics = Metrics.WithCustomRegistry(Registry);
        _connections = metrics.CreateGauge("kartrace_connections", "Open client connections, seated in a match or not.");
        var matches = metrics.CreateGauge("kartrace_matches", "Matches with players, by state: waiting for a start or running.", "state");
        _matchesWaiting = matches.WithLabels("waiting");
        _matchesRunning = matches.WithLabels("running");
        _draining = metrics.CreateGauge("kartrace_draining", "1 while the server drains for shutdown and takes no new players.");
        _accepted = metrics.CreateCounter("kartrace_connections_accepted_total", "Connections admitted.");
        _joined = metrics.CreateCounter("kartrace_players_joined_total", "Connections that sent the opening message and were seated in a match.");
        _dropped = metrics.CreateCounter("kartrace_connections_dropped_total", "Connections closed for breaking a rule.");
        // One series per reason; their sum is the number of refusals.
        var refused = metrics.CreateCounter("kartrace_connections_refused_total", "Connections refused at accept, by reason.", "reason");
        _refusedServerFull = refused.WithLabels("server_full");
        _refusedAddressFull = refused.WithLabels("address_full");
        _refusedConnectRate = refused.WithLabels("connect_rate");
        _refusedDraining = refused.WithLabels("draining");
        _relayed = metrics.CreateCounter("kartrace_frames_relayed_total", "Frames received and passed on to the match.");
        var droppedFrames = metrics.CreateCounter("kartrace_frames_dropped_total", "Frames not relayed, by reason: bad (no valid frame), rejected (against the match rules), ignored (a code clients do not send).", "reason");
        _droppedBad = droppedFrames.WithLabels("bad");
        _droppedRejected = droppedFrames.WithLabels("rejected");
        _droppedIgnored = droppedFrames.WithLabels("ignored");
        _throttled = metrics.CreateCounter("kartrace_throttled_total", "Times a connection was slowed down for sending too fast.");
        _bytesIn = metrics.CreateCounter("kartrace_received_bytes_total", "Bytes received from clients.");
        _bytesOut = metrics.CreateCounter("kartrace_sent_bytes_total", "Bytes written to clients.");
        _garbageBytes = metrics.CreateCounter("kartrace_garbage_bytes_total", "Received bytes skipped because they formed no valid frame.");
        // The 13 upper bounds double from 10 µs. The eighth is 1.28 ms and the ninth 2.56 ms, so a
        // 2 ms relay is counted in the ninth; the last is 40.96 ms, and anything slower shows only
        // in the implicit +Inf bucket.
        _relayLatency = metrics.CreateHistogram(
            "kartrace_relay_latency_seconds",
            "Time from a frame being cut from the stream to its copies being written to the match, in seconds.",
            new HistogramConfiguration
            {
                // 10 µs to about 40 ms: the relay's goal is well under 2 ms, the top buckets catch stalls.
                Buckets = Histogram.ExponentialBuckets(0.00001, 2, 13),
                ExemplarBehavior = ExemplarBehavior.NoExemplars(),
            });
        // Registered last, so that the fields Refresh uses are assigned before it can run.
        Registry.AddBeforeCollectCallback(Refresh);
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    /// <summary>Records one relay's time. Called per frame: must not allocate.</summary>
    public void ObserveRelay(TimeSpan elapsed) => _relayLatency.Observe(elapsed.TotalSeconds);

    /// <summary>
    /// The totals are read one after another, not as one snapshot, so two counters in the same
    /// scrape can differ by whatever happened between the reads.
    /// </summary>
    private void Refresh()
    {
        // Taken once, so the four gauges below come from the same ServerState.
        var state = _state();
        _connections.Set(state.Connections);
        _matchesWaiting.Set(state.MatchesWaiting);
        _matchesRunning.Set(state.MatchesRunning);
        _draining.Set(state.Draining ? 1 : 0);
        // IncTo raises a counter to the given value and never lowers it: from 120, a total of 150
        // adds 30, and a total of 100 changes nothing. The sources must therefore be totals since
        // the start, not amounts per scrape.
        _accepted.IncTo(_stats.Connections);
        _joined.IncTo(_stats.Joined);
        _dropped.IncTo(_stats.DroppedConnections);
        _refusedServerFull.IncTo(_stats.RefusedServerFull);
        _refusedAddressFull.IncTo(_stats.RefusedAddressFull);
        _refusedConnectRate.IncTo(_stats.RefusedConnectRate);
        _refusedDraining.IncTo(_stats.RefusedDraining);
        // Match counts a relayed frame once however many players receive it: a finish sent to six
        // players adds 1.
        _relayed.IncTo(_stats.RelayedFrames);
        _droppedBad.IncTo(_stats.BadFrames);
        // Includes a start from a player other than the first whose vote does not yet carry the
        // match, so a nonzero value is normal in waiting rooms.
        _droppedRejected.IncTo(_stats.RejectedFrames);
        // Counted by Match for codes whose relay target is None, before it takes the match's lock.
        _droppedIgnored.IncTo(_stats.IgnoredFrames);
        _throttled.IncTo(_stats.Throttled);
        _bytesIn.IncTo(_stats.BytesIn);
        _bytesOut.IncTo(_stats.BytesOut);
        // Measured in bytes, whereas the dropped totals above count connections and frames.
        _garbageBytes.IncTo(_stats.DroppedBytes);
    }
}
