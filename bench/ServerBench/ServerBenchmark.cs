using System.Diagnostics;
using System.Globalization;
using System.Net;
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
        using var server = StartServer(out var endPoint);
        var histogram = new LatencyHistogram();
        var measuring = false;
        var clients = new List<BenchClient>(options.Clients);
        try
        {
            // One at a time, so each match fills in order before the next opens.
            for (var i = 0; i < options.Clients; i++)
            {
                clients.Add(await BenchClient.JoinAsync(endPoint, histogram, () => Volatile.Read(ref measuring)));
            }

            using var stop = new CancellationTokenSource();
            var sender = new Thread(() => SendLoop(clients, options.Rate, stop.Token)) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
            sender.Start();

            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            server.Refresh();
            var cpuBefore = server.TotalProcessorTime;
            var userBefore = server.UserProcessorTime;
            var wall = Stopwatch.StartNew();
            Volatile.Write(ref measuring, true);
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            Volatile.Write(ref measuring, false);
            wall.Stop();
            server.Refresh();
            var cpu = (server.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
            var kernel = cpu - (server.UserProcessorTime - userBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
            stop.Cancel();
            sender.Join();

            var expected = options.Clients * (options.PlayersPerMatch - 1) * options.Rate * wall.Elapsed.TotalSeconds;
            Print("server_clients", options.Clients, "clients");
            Print("server_matches", (options.Clients + options.PlayersPerMatch - 1) / options.PlayersPerMatch, "matches");
            Print("server_input_rate", options.Rate, "frames/s per client");
            Print("relay_latency_p50", histogram.PercentileMilliseconds(0.50), "ms");
            Print("relay_latency_p99", histogram.PercentileMilliseconds(0.99), "ms");
            Print("relay_latency_p999", histogram.PercentileMilliseconds(0.999), "ms");
            Print("relayed_frames_received", histogram.Count / wall.Elapsed.TotalSeconds, "frames/s");
            Print("relayed_frames_expected", expected / wall.Elapsed.TotalSeconds, "frames/s");
            Print("server_cpu", cpu * 100, "% of one core");
            Print("server_cpu_kernel", kernel * 100, "% of one core");
            Print("server_cpu_machine", cpu * 100 / Environment.ProcessorCount, $"% of {Environment.ProcessorCount} cores");
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Close();
            }
            if (!server.HasExited)
            {
                server.Kill();
                await server.WaitForExitAsync();
            }
        }
        Print("relay_alloc", await MeasureAllocationsAsync(options.Rate), "bytes/frame");
        return 0;
    }

    // In process, so the runtime's allocation counter covers the server; the clients allocate nothing per frame.
    private static async Task<double> MeasureAllocationsAsync(int rate)
    {
        var settings = new RaceServerSettings { BindAddress = IPAddress.Loopback, Port = 0, WelcomeText = "" };
        await using var host = new RaceServerHost(settings, _ => { });
        await host.StartAsync();
        var histogram = new LatencyHistogram();
        var clients = new List<BenchClient>();
        try
        {
            for (var i = 0; i < 12; i++)
            {
                clients.Add(await BenchClient.JoinAsync(host.LocalEndPoint!, histogram, () => true));
            }
            using var stop = new CancellationTokenSource();
            var sender = new Thread(() => SendLoop(clients, rate, stop.Token)) { IsBackground = true };
            sender.Start();
            await Task.Delay(1000);
            var relayedBefore = host.Stats.RelayedFrames;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            await Task.Delay(2000);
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
        var periodTicks = Stopwatch.Frequency / rate;
        var start = Stopwatch.GetTimestamp();
        long round = 0;
        var next = 0;
        while (!stop.IsCancellationRequested)
        {
            var due = start + round * periodTicks + periodTicks * next / clients.Count;
            var wait = due - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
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

    private static Process StartServer(out IPEndPoint endPoint)
    {
        var serverDll = Path.Combine(AppContext.BaseDirectory, "KartRace.RaceServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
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

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
