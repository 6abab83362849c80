using KartRace.Game.Kart;

namespace KartRace.Game.Headless;

/// <summary>What one measured race gave: the computer karts' spread, the player's place and the passes each way.</summary>
public readonly record struct TrialResult(float Spread, int PlayerPlace, int PassesByPlayer, int PassesOnPlayer, int ComputersNotFinished)
{
    public bool PassesBothWays => PassesByPlayer > 0 && PassesOnPlayer > 0;
}

/// <summary>
/// One headless race of a level at a difficulty with the player on the auto-pilot and the track items on, run as
/// the command line runs it (every kart finishes, or 120 s after the player), measured for the difficulty table.
/// </summary>
public static class DifficultyTrial
{
    public const float AfterPlayerSeconds = 120f, MaxRaceSeconds = 1200f;

    public static TrialResult? Run(int level, Difficulty difficulty, int seed)
    {
        using var race = new RaceRunner(new RaceSetup { Level = level, Difficulty = difficulty, RethrowExceptions = false, Items = true }.Seeded(seed));
        if (!race.Ready || PlayerCar.player is not { } player) return null;
        var cars = race.Cars;
        var others = new PlayerCar[cars.Length - 1];
        for (int i = 0, k = 0; i < cars.Length; i++)
        {
            if (!ReferenceEquals(cars[i], player) && k < others.Length) others[k++] = cars[i];
        }
        var counter = new OvertakeCounter(others.Length);
        var progress = new float[others.Length];
        var done = new bool[others.Length];
        while (race.RaceTime < MaxRaceSeconds)
        {
            race.Frame();
            for (int i = 0; i < others.Length; i++)
            {
                progress[i] = others[i].positionPoint;
                done[i] = others[i].finished || player.finished;
            }
            if (Race.GameManager.count <= 1f) counter.Sample(player.positionPoint, progress, done, race.Host.FrameTime);
            if (race.EveryFinisherIn()) break;
            if (race.PlayerFinishedAt >= 0f && Engine.Timing.Time.time - race.PlayerFinishedAt >= AfterPlayerSeconds) break;
        }
        return Measure(race, player, others, counter);
    }

    private static TrialResult Measure(RaceRunner race, PlayerCar player, PlayerCar[] others, OvertakeCounter counter)
    {
        var arrivals = race.Manager!.arrivals;
        float first = float.PositiveInfinity, last = float.NegativeInfinity;
        int playerPlace = arrivals.Count + 1, computersOut = others.Length;
        for (int i = 0; i < arrivals.Count; i++)
        {
            var a = arrivals[i];
            if (ReferenceEquals(a.Car, player))
            {
                playerPlace = a.Place;
                continue;
            }
            computersOut--;
            first = MathF.Min(first, a.Time);
            last = MathF.Max(last, a.Time);
        }
        float spread = computersOut == others.Length ? float.NaN : last - first;
        // A kart still out when the race was called counts its distance to the end of the watch as spread.
        if (computersOut > 0 && !float.IsNaN(spread)) spread = MathF.Max(spread, race.RaceTime - first);
        return new TrialResult(spread, playerPlace, counter.ByPlayer, counter.OnPlayer, computersOut);
    }
}
