using System.Globalization;

namespace KartRace.Bench.Server;

/// <summary>The load: clients, matches, send rate, fuzzers beside them, how long to measure and which server.</summary>
internal sealed record BenchOptions(int Clients, int PlayersPerMatch, int Rate, double WarmupSeconds, double Seconds)
{
    /// <summary>Hostile hosts in the second window; 0 skips that window.</summary>
    public int Fuzzers { get; init; }

    /// <summary>Garbage each fuzzer sends per second at most.</summary>
    public double FuzzBytesPerSecond { get; init; } = 2e6;

    /// <summary>Connections each fuzzer tries per second at most.</summary>
    public double FuzzConnectsPerSecond { get; init; } = 200;

    /// <summary>The server to start; null for the one built beside the bench.</summary>
    public string? ServerDll { get; init; }

    /// <summary>Skips the in-process allocation phase (it measures the server built beside the bench only).</summary>
    public bool SkipAllocations { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(Clients: 300, PlayersPerMatch: 6, Rate: 30, WarmupSeconds: 3, Seconds: 10);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var text = args[i + 1];
            options = args[i] switch
            {
                "--clients" => options with { Clients = Number(text) },
                "--per-match" => options with { PlayersPerMatch = Number(text) },
                "--rate" => options with { Rate = Number(text) },
                "--warmup" => options with { WarmupSeconds = double.Parse(text, CultureInfo.InvariantCulture) },
                "--seconds" => options with { Seconds = double.Parse(text, CultureInfo.InvariantCulture) },
                "--fuzzers" => options with { Fuzzers = Number(text) },
                "--fuzz-mb" => options with { FuzzBytesPerSecond = double.Parse(text, CultureInfo.InvariantCulture) * 1e6 },
                "--fuzz-connects" => options with { FuzzConnectsPerSecond = double.Parse(text, CultureInfo.InvariantCulture) },
                "--server-dll" => options with { ServerDll = text, SkipAllocations = true },
                "--allocations" => options with { SkipAllocations = text == "no" },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return options;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
