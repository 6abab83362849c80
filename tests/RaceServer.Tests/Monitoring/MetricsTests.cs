/*
 * Checks the server's HTTP endpoints by scraping them during a bot race and again during a drain.
 * Parse turns the metrics text into a dictionary, so two scrapes can be compared by key, and also
 * collects the label names in use. The other tests need no race: one measures that recording a
 * relay allocates no memory, the other that no HTTP prefix exists unless a port is set.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using KartRace.RaceBots;
using KartRace.RaceServer.Monitoring;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests.Monitoring;

public sealed partial class MetricsTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The probe is disposed on return, which
    /// leaves the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static async Task WaitUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting until " + what);
            await Task.Delay(20);
        }
    }

    // Sample lines: name{labels} value.
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\{(?<labels>[^}]*)\})? (?<value>\S+)$", RegexOptions.Multiline)]
    private static partial Regex Sample();

    /// <summary>
    /// Lines starting with # do not match the pattern and are skipped. If a key occurs twice, the
    /// later value wins.
    /// </summary>
    private static Dictionary<string, double> Parse(string text, out HashSet<string> labelNames)
    {
        var samples = new Dictionary<string, double>();
        labelNames = [];
        foreach (Match match in Sample().Matches(text))
        {
            var labels = match.Groups["labels"].Value;
            // A pair such as reason="bad" yields the name reason. Splitting at commas relies on
            // label values that contain none.
            foreach (var pair in labels.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                labelNames.Add(pair[..pair.IndexOf('=')]);
            }
            // Doubled braces are literal ones, so the key looks just as in the text, for example
            // kartrace_matches{state="running"}.
            var key = labels.Length == 0 ? match.Groups["name"].Value : $"{match.Groups["name"].Value}{{{labels}}}";
            samples[key] = double.Parse(match.Groups["value"].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return samples;
    }

    [Fact]
    public async Task ScrapeDuringARace_ShowsTheCountersMoving_WithBoundedLabels_AndReadinessFollowsTheDrain()
    {
        var port = FreePort();
        await using var server = await ServerFixture.StartAsync(new RaceServerSettings { HttpPort = port, DrainTimeout = TimeSpan.FromMinutes(2) });
        var url = $"http://127.0.0.1:{port}/";
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(url + "healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(url + "readyz")).StatusCode);

        await using var fleet = new BotFleet(server.EndPoint, seed: 3) { Laps = 2, TimeScale = 4f };
        var bots = await fleet.AddAsync(6);
        await WaitUntil(() => bots.All(b => b.Started), "the race has started");

        var first = Parse(await Http.GetStringAsync(url + "metrics"), out _);
        // Waiting for more than 50 further relays ensures that the counters have moved before the
        // second scrape.
        await WaitUntil(() => server.Host.Stats.RelayedFrames > first["kartrace_frames_relayed_total"] + 50, "more frames are relayed");
        var second = Parse(await Http.GetStringAsync(url + "metrics"), out var labelNames);

        Assert.Equal(6, second["kartrace_connections"]);
        Assert.Equal(1, second["kartrace_matches{state=\"running\"}"]);
        Assert.Equal(0, second["kartrace_matches{state=\"waiting\"}"]);
        foreach (var counter in new[] { "kartrace_frames_relayed_total", "kartrace_received_bytes_total", "kartrace_sent_bytes_total", "kartrace_relay_latency_seconds_count" })
        {
            // The indexer throws on a missing key, so this also checks that both scrapes contain
            // the counter.
            Assert.True(second[counter] > first[counter], $"{counter} moved: {first[counter]} then {second[counter]}");
        }
        Assert.Equal(0, second["kartrace_frames_dropped_total{reason=\"bad\"}"]);
        // The first argument is the allowed set. A label outside it, such as one per player, would
        // fail here; such labels would make the number of series grow with the players.
        Assert.Subset(new HashSet<string> { "reason", "state", "le" }, labelNames);

        // Left running so the endpoints can be read in the middle of the drain. Readiness must
        // already be off when the call returns its task, while health stays OK because the race is
        // still being served.
        var drain = server.Host.DrainAsync();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Http.GetAsync(url + "readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(url + "healthz")).StatusCode);
        Assert.Equal(1, Parse(await Http.GetStringAsync(url + "metrics"), out _)["kartrace_draining"]);
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(url + "players")).StatusCode);
        await drain.WaitAsync(TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void ObservingARelay_DoesNotAllocate()
    {
        var metrics = new ServerMetrics(new ServerStats(), () => default);
        // A warm-up, so that one-time allocations on first use fall outside the measurement.
        for (var i = 0; i < 100; i++) metrics.ObserveRelay(TimeSpan.FromMicroseconds(i * 7));
        // The counter covers the current thread only, so the measured loop has to run here without
        // an await.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Durations from 0 to 4,999 microseconds, run through twice, so short and long relays are
        // both measured.
        for (var i = 0; i < 10_000; i++) metrics.ObserveRelay(TimeSpan.FromMicroseconds(i % 5000));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public async Task WithoutAnHttpPort_NothingListens()
    {
        await using var server = await ServerFixture.StartAsync();
        Assert.Null(server.Host.HttpPrefix);
    }
}
