/*
 * Measures a race server under load and prints the figures line by line. RunAsync starts a server
 * process, joins the clients, lets SendLoop send for them from its own thread and times one window
 * with MeasureAsync. With fuzzers set, it times a second window beside them, then a newcomer
 * beside a host that hogs connections. That server is stopped before MeasureGarbageAsync starts a
 * fresh one for the fuzzers alone, and the allocation phase runs a server inside this process. The
 * load clients share one MeasureWindow, and relayed frames are timed only while it is open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using KartRace.RaceServer;

namespace KartRace.Bench.Server;

/// <summary>
/// Starts the real server as its own process (so its CPU time is its own), fills matches with
/// loopback clients, has each send <c>input</c> at the set rate, and reports relay latency and server CPU.
/// </summary>
internal static class ServerBenchmark
{
    public static async Task<int> RunAsync(BenchOptions options)
    {
        using var server = StartServer(options.ServerDll, out var endPoint);
        var window = new MeasureWindow();
        var clients = new List<BenchClient>(options.Clients);
        try
        {
            // One at a time, so each match fills in order before the next opens; each match from an address of its own.
            for (var i = 0; i < options.Clients; i++)
            {
                clients.Add(await BenchClient.JoinAsync(endPoint, MatchAddress(i / options.PlayersPerMatch), window));
            }

            using var stop = new CancellationTokenSource();
            // Started only once the list is full, since SendLoop reads it without a lock. The
            // raised priority helps sends leave on time when other threads compete for the cores.
            var sender = new Thread(() => SendLoop(clients, options.Rate, stop.Token)) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
            sender.Start();
            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));

            Print("server_clients", options.Clients, "clients");
            Print("server_matches", (options.Clients + options.PlayersPerMatch - 1) / options.PlayersPerMatch, "matches");
            Print("server_input_rate", options.Rate, "frames/s per client");
            Print("machine_load_1min", LoadAverage(), "load");
            var clean = await MeasureAsync(server, window, options);
            clean.Print("", options);

            if (options.Fuzzers > 0)
            {
                var fuzzers = Enumerable.Range(0, options.Fuzzers).Select(i => new Fuzzer(endPoint, i, options.FuzzBytesPerSecond, options.FuzzConnectsPerSecond)).ToArray();
                using var stopFuzzing = new CancellationTokenSource();
                var threads = fuzzers.Select(f => new Thread(() => f.Run(stopFuzzing.Token)) { IsBackground = true }).ToArray();
                foreach (var thread in threads)
                {
                    thread.Start();
                }
                // Let the fuzz reach its steady state before timing.
                await Task.Delay(TimeSpan.FromSeconds(1));
                // The fuzzers' totals count from their start, so the window's share is the
                // difference between two readings.
                var bytesBefore = fuzzers.Sum(f => f.BytesSent);
                var connectionsBefore = fuzzers.Sum(f => f.Connections);
                var fuzzed = await MeasureAsync(server, window, options);
                var megabytes = (fuzzers.Sum(f => f.BytesSent) - bytesBefore) / 1e6;
                var connections = fuzzers.Sum(f => f.Connections) - connectionsBefore;
                // Runs while the fuzzers are still sending, so the join time includes their load;
                // they may be stopped only after it returns.
                var (joinMs, hogHeld) = await TimeNewcomerBesideAHogAsync(endPoint);
                stopFuzzing.Cancel();
                foreach (var thread in threads)
                {
                    thread.Join();
                }
                Print("fuzzers", options.Fuzzers, "hosts");
                fuzzed.Print("fuzz_", options);
                Print("fuzz_garbage_sent", megabytes / fuzzed.WallSeconds, "MB/s");
                Print("fuzz_connections", connections / fuzzed.WallSeconds, "connections/s");
                Print("fuzz_hog_connections_held", hogHeld, "of 300");
                Print("fuzz_newcomer_join_time", joinMs, "ms");
            }
            Print("machine_load_1min_after", LoadAverage(), "load");
            // The sender must have ended before the finally block closes the clients, as a send on
            // a disposed socket would throw on its thread.
            stop.Cancel();
            sender.Join();
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Close();
            }
            if (!server.HasExited)
            {
                // Disposing a Process only frees the handle, so the server has to be killed here,
                // after a failed run too, or it would run on.
                server.Kill();
                await server.WaitForExitAsync();
            }
        }
        if (options.Fuzzers > 0)
        {
            await MeasureGarbageAsync(options);
        }
        if (!options.SkipAllocations)
        {
            Print("relay_alloc", await MeasureAllocationsAsync(options.Rate), "bytes/frame");
        }
        return 0;
    }

    // A fresh server with nothing but the fuzzers: its CPU time per MB of garbage they got written.
    private static async Task MeasureGarbageAsync(BenchOptions options)
    {
        using var server = StartServer(options.ServerDll, out var endPoint);
        try
        {
            var fuzzers = Enumerable.Range(0, options.Fuzzers)
                .Select(i => new Fuzzer(endPoint, i, options.FuzzBytesPerSecond, options.FuzzConnectsPerSecond)).ToArray();
            using var stop = new CancellationTokenSource();
            var threads = fuzzers.Select(f => new Thread(() => f.Run(stop.Token)) { IsBackground = true }).ToArray();
            foreach (var thread in threads)
            {
                thread.Start();
            }
            await Task.Delay(TimeSpan.FromSeconds(1));
            // Refresh drops what Process has cached, so the CPU time read next is current. The
            // second of waiting before it keeps the server's start-up out of the figures.
            server.Refresh();
            var cpuBefore = server.TotalProcessorTime;
            var bytesBefore = fuzzers.Sum(f => f.BytesSent);
            var connectionsBefore = fuzzers.Sum(f => f.Connections);
            var wall = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            server.Refresh();
            var cpuMs = (server.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            var megabytes = (fuzzers.Sum(f => f.BytesSent) - bytesBefore) / 1e6;
            var connections = fuzzers.Sum(f => f.Connections) - connectionsBefore;
            var seconds = wall.Elapsed.TotalSeconds;
            stop.Cancel();
            foreach (var thread in threads)
            {
                thread.Join();
            }
            Print("garbage_sent", megabytes / seconds, "MB/s");
            Print("garbage_connections", connections / seconds, "connections/s");
            // CPU milliseconds divided by 10 and by the seconds elapsed make a percentage: 5000 ms
            // in 10 s gives 50.
            Print("garbage_server_cpu", cpuMs / 10 / seconds, "% of one core");
            Print("garbage_server_cpu_per_mb", megabytes > 0 ? cpuMs / megabytes : double.NaN, "ms/MB");
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
                await server.WaitForExitAsync();
            }
        }
    }

    /// <summary>
    /// Opens the window on a fresh histogram for options.Seconds and reads the CPU times just
    /// outside it. Cpu is in cores, so 2.5 CPU seconds over 10 s is 0.25, and Kernel is the part of
    /// it that is not user time. Dividing by the measured wall time rather than the requested one
    /// allows for a delay that overruns.
    /// </summary>
    private static async Task<WindowResult> MeasureAsync(Process server, MeasureWindow window, BenchOptions options)
    {
        var histogram = new LatencyHistogram();
        server.Refresh();
        var cpuBefore = server.TotalProcessorTime;
        var userBefore = server.UserProcessorTime;
        var wall = Stopwatch.StartNew();
        window.Open(histogram);
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        window.Close();
        wall.Stop();
        server.Refresh();
        var seconds = wall.Elapsed.TotalSeconds;
        var cpu = (server.TotalProcessorTime - cpuBefore).TotalSeconds / seconds;
        var user = (server.UserProcessorTime - userBefore).TotalSeconds / seconds;
        return new WindowResult(histogram, seconds, cpu, cpu - user);
    }

    private sealed record WindowResult(LatencyHistogram Histogram, double WallSeconds, double Cpu, double Kernel)
    {
        public void Print(string prefix, BenchOptions options)
        {
            // Each frame should reach the other players of its match: 300 clients times 5 others
            // times 30 a second is 45000. This takes each match as full, so it is exact when
            // Clients is a multiple of PlayersPerMatch.
            var expected = options.Clients * (options.PlayersPerMatch - 1) * options.Rate;
            ServerBenchmark.Print(prefix + "relay_latency_p50", Histogram.PercentileMilliseconds(0.50), "ms");
            ServerBenchmark.Print(prefix + "relay_latency_p99", Histogram.PercentileMilliseconds(0.99), "ms");
            ServerBenchmark.Print(prefix + "relay_latency_p999", Histogram.PercentileMilliseconds(0.999), "ms");
            // This is the upper edge of the highest bucket in use, so it moves in steps of 0.01 ms
            // and stops at 1000.01 ms, where longer delays are gathered.
            ServerBenchmark.Print(prefix + "relay_latency_max", Histogram.PercentileMilliseconds(1.0), "ms");
            ServerBenchmark.Print(prefix + "relayed_frames_received", Histogram.Count / WallSeconds, "frames/s");
            ServerBenchmark.Print(prefix + "relayed_frames_expected", expected, "frames/s");
            ServerBenchmark.Print(prefix + "server_cpu", Cpu * 100, "% of one core");
            ServerBenchmark.Print(prefix + "server_cpu_kernel", Kernel * 100, "% of one core");
            ServerBenchmark.Print(prefix + "server_cpu_machine", Cpu * 100 / Environment.ProcessorCount, $"% of {Environment.ProcessorCount} cores");
        }
    }

    // One host opens 300 connections and holds them silent (half after the opening); then another joins.
    private static async Task<(double JoinMilliseconds, int HogHeld)> TimeNewcomerBesideAHogAsync(IPEndPoint server)
    {
        var hog = new List<Socket>();
        try
        {
            var opening = KartRace.Protocol.Framing.OpeningMessage.Default.ToFrame();
            for (var i = 0; i < 300; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Listed before it connects, so the finally block disposes it even when the
                // connection is refused.
                hog.Add(socket);
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.3.1"), 0));
                    socket.Connect(server);
                    if (i % 2 == 0)
                    {
                        socket.Send(opening, SocketFlags.None, out _);
                    }
                }
                catch (SocketException)
                {
                    // Refused.
                }
            }
            // A server can also refuse by closing after the connect has succeeded, so it gets time
            // to do that. A closed socket then polls as readable with nothing to read, while a
            // silent one or one with data waiting counts as held.
            await Task.Delay(500);
            // Still open after half a second: not refused.
            var held = hog.Count(s => s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
            var watch = Stopwatch.StartNew();
            // The clock covers the connect, the opening and the server's reply. The newcomer gets
            // a window that is never opened, so it times no frames. No reply within 10 s throws
            // and ends the run.
            var newcomer = await BenchClient.JoinAsync(server, IPAddress.Parse("127.0.3.2"), new MeasureWindow());
            var joined = watch.Elapsed.TotalMilliseconds;
            newcomer.Close();
            return (joined, held);
        }
        finally
        {
            foreach (var socket in hog)
            {
                socket.Dispose();
            }
        }
    }

    private static IPAddress MatchAddress(int match) => new([127, 0, (byte)(2 + match / 250), (byte)(1 + match % 250)]);

    private static double LoadAverage()
    {
        try
        {
            // The first field is the one-minute average, so a text that starts "0.42 0.30" gives
            // 0.42. On a system without this file the result is NaN and the bench carries on.
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text[..text.IndexOf(' ')], CultureInfo.InvariantCulture);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    // In process, so the runtime's allocation counter covers the server; the clients allocate nothing per frame.
    // Metrics are on, so the relay latency histogram is measured with the rest.
    private static async Task<double> MeasureAllocationsAsync(int rate)
    {
        int httpPort;
        // Port 0 lets the system pick a free port. The listener is disposed before the host
        // starts, as it would otherwise still hold that port.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            httpPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var settings = new RaceServerSettings { BindAddress = IPAddress.Loopback, Port = 0, WelcomeText = "", HttpPort = httpPort };
        await using var host = new RaceServerHost(settings, _ => { });
        await host.StartAsync();
        var window = new MeasureWindow();
        window.Open(new LatencyHistogram());
        var clients = new List<BenchClient>();
        try
        {
            for (var i = 0; i < 12; i++)
            {
                clients.Add(await BenchClient.JoinAsync(host.LocalEndPoint!, MatchAddress(i / 6), window));
            }
            using var stop = new CancellationTokenSource();
            var sender = new Thread(() => SendLoop(clients, rate, stop.Token)) { IsBackground = true };
            sender.Start();
            await Task.Delay(1000);
            // Read after a second of sending, so joins and first-use costs stay out. The result is
            // the bytes allocated by the whole process divided by the frames relayed over the same
            // 2 s, or NaN when none were relayed.
            var relayedBefore = host.Stats.RelayedFrames;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            // A blocking wait: an awaited delay would itself allocate inside the measured span.
            Thread.Sleep(2000);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            var relayed = host.Stats.RelayedFrames - relayedBefore;
            stop.Cancel();
            sender.Join();
            return relayed == 0 ? double.NaN : (double)allocated / relayed;
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Close();
            }
        }
    }

    // Spreads the clients' sends evenly over each period, as independent players would.
    private static void SendLoop(List<BenchClient> clients, int rate, CancellationToken stop)
    {
        // The rate and the client count are both divisors and must be at least 1. At 30 a second
        // the period is 33.3 ms, and of 300 clients the one at index 150 is due 16.7 ms into it.
        var periodTicks = Stopwatch.Frequency / rate;
        var start = Stopwatch.GetTimestamp();
        long round = 0;
        var next = 0;
        while (!stop.IsCancellationRequested)
        {
            // Counted from start and not from the last send, so one late wake-up does not push
            // later sends back; overdue clients send at once until the schedule is met.
            // Multiplying before dividing keeps the integer division from losing the offset.
            var due = start + round * periodTicks + periodTicks * next / clients.Count;
            var wait = due - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                // Converts stopwatch ticks to ticks of 100 ns. Sleep works in whole milliseconds,
                // so a shorter wait only yields, and the loop then checks the clock and the stop
                // token again.
                Thread.Sleep(TimeSpan.FromTicks(Math.Max(1, wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
                continue;
            }
            clients[next].SendInput();
            next++;
            if (next == clients.Count)
            {
                next = 0;
                round++;
            }
        }
    }

    private static Process StartServer(string? dll, out IPEndPoint endPoint)
    {
        var serverDll = dll ?? Path.Combine(AppContext.BaseDirectory, "KartRace.RaceServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The bench's own socket setting is not the server's: it chooses for itself.
        start.Environment.Remove("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS");
        // Port 0 lets the system choose, so the real port is known only from the line the server
        // prints, read below. ArgumentList keeps the empty welcome text as an argument of its own.
        foreach (var arg in new[] { "exec", serverDll, "--port", "0", "--bind", "127.0.0.1", "--welcome", "" })
        {
            start.ArgumentList.Add(arg);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException("cannot start the server");
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server printed nothing");
        // The line comes behind its time stamp.
        const string prefix = "listening on ";
        var at = line.IndexOf(prefix, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new InvalidOperationException($"unexpected first line from the server: {line}");
        }
        endPoint = IPEndPoint.Parse(line[(at + prefix.Length)..]);
        // Keep reading so the server never blocks on a full pipe.
        _ = Task.Run(() => server.StandardOutput.ReadToEnd());
        return server;
    }

    internal static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
