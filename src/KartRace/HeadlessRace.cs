using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Timing;
using KartRace.Game.Headless;
using KartRace.Game.Race.Finish;

namespace KartRace;

/// <summary>
/// --headless --level N: races the level with the player's kart on the auto-pilot until every kart that can
/// finish under the level's rule has, or 120 s of race time after the player's finish, then prints the result
/// on standard output, then a line per kart with its resets and skipped checkpoints (the log goes to standard
/// error meanwhile).
/// </summary>
internal static class HeadlessRace
{
    public const float AfterPlayerSeconds = 120f;

    /// <summary>Each kart's line after the result: its resets while racing and the checkpoints it went past without passing.</summary>
    public const string LapCheckPrefix = "lap check:";

    /// <summary>A race the player never finishes (stuck, or a rule nobody can meet) stops here.</summary>
    public const float MaxRaceSeconds = 1200f;

    public static int Run(LaunchOptions options, int level)
    {
        var infoWriter = Log.InfoWriter;
        Log.InfoWriter = Console.Error;
        string? temporary = SaveFolder.Use(options);
        try
        {
            List<string> lines;
            var setup = new RaceSetup { Level = level, RethrowExceptions = false, Laps = options.Laps is int laps && laps > 0 ? laps : null };
            if (options.Seed is int seed) setup = setup.Seeded(seed);
            using (var race = new RaceRunner(setup))
            {
                if (!race.Ready) return 1;
                Race(race);
                lines = RaceResult.Lines(race.Manager!, race.Cars);
                var recorder = race.Recorder!;
                for (int i = 0; i < race.Cars.Length; i++)
                    lines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{LapCheckPrefix} {race.Cars[i].name} resets {recorder.ResetsWhileRacing(i)} skipped {recorder.SkippedCheckpoints(i)}"));
            }
            for (int i = 0; i < lines.Count; i++) Console.Out.WriteLine(lines[i]);
            return 0;
        }
        finally
        {
            Log.InfoWriter = infoWriter;
            SaveFolder.DeleteTemporary(temporary);
        }
    }

    private static void Race(RaceRunner race)
    {
        while (Time.time < MaxRaceSeconds)
        {
            race.Frame();
            if (race.EveryFinisherIn()) break;
            if (race.PlayerFinishedAt >= 0f && Time.time - race.PlayerFinishedAt >= AfterPlayerSeconds) break;
        }
    }
}
