using System.Globalization;
using KartRace.Game.Content;
using KartRace.Game.Headless;

// The whole race headless, the same benchmark as `KartRace --headless --level N --laps L --bench`: the player's
// kart on the auto-pilot, the computer karts on their driver, race seconds per wall second and bytes per frame.
//   dotnet run -c Release --project bench/RaceBench [-- --level 1 --laps 3 --karts 6 --no-items]
int level = RaceStart.FirstLevel, laps = 3;
if (Array.IndexOf(args, "--no-items") >= 0) KartRace.Game.Items.TrackItems.LaunchDefault = false;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || args[i + 1].StartsWith("--", StringComparison.Ordinal)) continue;
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--level": level = value; break;
        case "--laps": laps = value; break;
        case "--karts": RaceStart.Karts = Math.Clamp(value, 1, RaceStart.MaxBenchKarts); break;
    }
}
return RaceBenchmark.Run(level, laps);
