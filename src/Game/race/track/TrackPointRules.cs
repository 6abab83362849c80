using KartRace.Game.Race.Finish;

namespace KartRace.Game.Race.Track;

/// <summary>
/// How many track points a level rule needs before a race can be run on them: a start, a checkpoint and a goal
/// for any race, and where laps or the goal's check count the second and fourth fifths of the track, a point
/// strictly inside each of them.
/// </summary>
public static class TrackPointRules
{
    /// <summary>A start, a checkpoint between, and a goal.</summary>
    public const int MinimumPoints = 3;

    /// <summary>The fewest points whose second and fourth fifths each hold a point (a fifth of at least two points).</summary>
    public const int LapZonePoints = 10;

    /// <summary>
    /// Why <paramref name="pointCount"/> points from <paramref name="source"/> cannot carry a race of
    /// <paramref name="mode"/>, or null when they can. <paramref name="finishPoint"/> 0 means the last point.
    /// </summary>
    public static string? Problem(GameManager.levelMode mode, int pointCount, int startPoint, int finishPoint, string source)
    {
        if (pointCount == 0) return $"track points '{source}' hold no points";
        string held = $"track points '{source}' hold {pointCount} point{(pointCount == 1 ? "" : "s")}";
        if (pointCount < MinimumPoints)
            return $"{held}; a race needs at least {MinimumPoints} (a start, a checkpoint and a goal)";
        if (pointCount >= LapZonePoints) return null;
        if (mode is GameManager.levelMode.circuit or GameManager.levelMode.timeTrial)
        {
            string rule = mode == GameManager.levelMode.circuit ? "a circuit" : "a time trial";
            return $"{held}; {rule} counts its laps through checkpoints in the second and fourth fifths of the track, so it needs at least {LapZonePoints}";
        }
        int finish = finishPoint == 0 ? pointCount - 1 : finishPoint;
        if (mode == GameManager.levelMode.race && FinishRules.RaceNeedsTheFourthFifth(startPoint, finish, pointCount))
            return $"{held}; the goal stands behind the start, so the race counts a finish only after a checkpoint in the fourth fifth of the track, and that needs at least {LapZonePoints}";
        return null;
    }
}
