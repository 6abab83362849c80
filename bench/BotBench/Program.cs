using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using KartRace.RaceBots;

// Bots in one process racing matches of six on a real server process: the bots' CPU and memory, the server's
// CPU, and the relay latency of the bots' own input reports.
//   dotnet run -c Release --project bench/BotBench -- [--bots 300] [--seconds 20]
int botCount = 300;
double seconds = 20;
for (int i = 0; i < args.Length - 1; i += 2)
{
    switch (args[i])
    {
        case "--bots": botCount = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

using var server = StartServer(out var endPoint);
// A report is known by its sender's id and its stamp: match clocks start at different moments, so two matches
// almost never stamp the same instant to the bit.
var sent = new ConcurrentDictionary<(int, float), long>();
var latencies = new ConcurrentBag<double>();
bool measuring = false;
long relayed = 0;
var fleet = new BotFleet(endPoint, seed: 1)
{
    // Long races, so every bot is still driving while the window is measured.
    Laps = 50,
    InputSent = (bot, stamp) =>
    {
        if (Volatile.Read(ref measuring)) sent[(bot.Id, stamp)] = Stopwatch.GetTimestamp();
    },
    InputReceived = (bot, senderId, stamp) =>
    {
        if (!Volatile.Read(ref measuring)) return;
        if (sent.TryGetValue((senderId, stamp), out var at))
        {
            latencies.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            Interlocked.Increment(ref relayed);
        }
    },
};
long memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
var bots = await fleet.AddAsync(botCount);
if (bots.Count < botCount)
{
    Console.Error.WriteLine($"only {bots.Count} of {botCount} bots connected");
    return 1;
}
var joined = Stopwatch.StartNew();
while (bots.Any(b => b.Id < 1) && joined.Elapsed.TotalSeconds < 30) await Task.Delay(50);
while (bots.Any(b => !b.Started) && joined.Elapsed.TotalSeconds < 90) await Task.Delay(100);
int started = bots.Count(b => b.Started);
// Past the race's own countdown, so the bots are driving and reporting.
await Task.Delay(TimeSpan.FromSeconds(BotClient.StartCountdown + 2));
long memoryRacing = GC.GetTotalMemory(forceFullCollection: true);

var self = Process.GetCurrentProcess();
self.Refresh();
server.Refresh();
var botCpuBefore = self.TotalProcessorTime;
var serverCpuBefore = server.TotalProcessorTime;
var window = Stopwatch.StartNew();
Volatile.Write(ref measuring, true);
await Task.Delay(TimeSpan.FromSeconds(seconds));
Volatile.Write(ref measuring, false);
window.Stop();
self.Refresh();
server.Refresh();
double botCpu = (self.TotalProcessorTime - botCpuBefore).TotalSeconds / window.Elapsed.TotalSeconds;
double serverCpu = (server.TotalProcessorTime - serverCpuBefore).TotalSeconds / window.Elapsed.TotalSeconds;
int racing = bots.Count(b => !b.Closed && b.Started && !b.Finished);
await fleet.DisposeAsync();

var sorted = latencies.ToArray();
Array.Sort(sorted);
double Percentile(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
Print("bots_per_process", botCount, "bots");
Print("bot_matches", started / 6.0, "matches of six");
Print("bots_racing_at_end", racing, "bots");
Print("bots_cpu", botCpu * 100, "% of one core");
Print("bots_cpu_per_bot", botCpu * 100 / botCount, "% of one core");
Print("bots_memory_per_bot", (memoryRacing - memoryBefore) / (double)botCount, "bytes");
Print("bot_server_cpu", serverCpu * 100, "% of one core");
Print("bot_inputs_sent_per_second", sent.Count / window.Elapsed.TotalSeconds, "frames/s");
Print("bot_relayed_inputs_per_second", relayed / window.Elapsed.TotalSeconds, "frames/s");
Print("bot_relay_latency_p50", Percentile(0.50), "ms");
Print("bot_relay_latency_p99", Percentile(0.99), "ms");
server.Kill();
return 0;

static Process StartServer(out IPEndPoint endPoint)
{
    var serverDll = Path.Combine(AppContext.BaseDirectory, "KartRace.RaceServer.dll");
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
    // Every bot comes from loopback: the per-address limits would take them for one flooding host.
    foreach (var arg in new[] { "exec", serverDll, "--port", "0", "--bind", "127.0.0.1", "--welcome", "", "--max-per-address", "4096", "--connect-rate", "5000" })
        start.ArgumentList.Add(arg);
    var server = Process.Start(start) ?? throw new InvalidOperationException("cannot start the server");
    var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server printed nothing");
    const string prefix = "listening on ";
    int at = line.IndexOf(prefix, StringComparison.Ordinal);
    if (at < 0) throw new InvalidOperationException($"unexpected first line from the server: {line}");
    endPoint = IPEndPoint.Parse(line[(at + prefix.Length)..]);
    _ = Task.Run(() => server.StandardOutput.ReadToEnd());
    return server;
}

static void Print(string name, double value, string unit) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
