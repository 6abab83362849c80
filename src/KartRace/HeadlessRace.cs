using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;

namespace KartRace;

/// <summary>
/// --headless --level N: races the level with the player's kart on the auto-pilot until every kart that can
/// finish under the level's rule has, or 120 s of race time after the player's finish, then prints the result
/// on standard output (the log goes to standard error meanwhile).
/// </summary>
internal static class HeadlessRace
{
    public const float AfterPlayerSeconds = 120f;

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
            using (var host = new HeadlessHost(rethrowExceptions: false))
            {
                GameScenes.RegisterAll();
                if (!RaceStart.LoadRace(level) || GameManager.gamemanager is not { } gm) return 1;
                if (options.Laps is int laps && laps > 0) gm.laps = laps;
                if (!Race(host, gm)) return 1;
                lines = RaceResult.Lines(gm, GameManager.cars);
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

    private static bool Race(HeadlessHost host, GameManager gm)
    {
        var pilot = new AutoPilot(host.ScriptedInput);
        float playerDoneAt = -1f;
        while (Time.time < MaxRaceSeconds)
        {
            if (gm.StartRefusal is not null) return false;
            var player = PlayerCar.player;
            bool playerDone = player is not null && player.finished;
            // Once finished the kart belongs to the computer driver.
            if (playerDone) pilot.Release();
            else pilot.Drive();
            host.Step();
            if (playerDone && playerDoneAt < 0f) playerDoneAt = Time.time;
            if (EveryFinisherIn(gm)) break;
            if (playerDoneAt >= 0f && Time.time - playerDoneAt >= AfterPlayerSeconds) break;
        }
        return true;
    }

    /// <summary>Every kart the level's rule can finish has: in a time trial only the player's.</summary>
    private static bool EveryFinisherIn(GameManager gm)
    {
        var cars = GameManager.cars;
        if (cars is null || cars.Length == 0) return false;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            bool canFinish = gm.LevelGameMode switch
            {
                GameManager.levelMode.race or GameManager.levelMode.circuit => true,
                GameManager.levelMode.timeTrial => ReferenceEquals(car, PlayerCar.player),
                _ => false,
            };
            if (canFinish && !car.finished) return false;
        }
        return gm.LevelGameMode is GameManager.levelMode.race or GameManager.levelMode.circuit or GameManager.levelMode.timeTrial;
    }
}
