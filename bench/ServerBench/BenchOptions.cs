using System.Globalization;

namespace KartRace.Bench.Server;

/// <summary>The load: clients, matches, send rate and how long to measure.</summary>
internal sealed record BenchOptions(int Clients, int PlayersPerMatch, int Rate, double WarmupSeconds, double Seconds)
{
    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(Clients: 300, PlayersPerMatch: 6, Rate: 30, WarmupSeconds: 3, Seconds: 10);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--clients" => options with { Clients = (int)value },
                "--per-match" => options with { PlayersPerMatch = (int)value },
                "--rate" => options with { Rate = (int)value },
                "--warmup" => options with { WarmupSeconds = value },
                "--seconds" => options with { Seconds = value },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return options;
    }
}
