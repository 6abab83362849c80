namespace KartRace.Game.Race.Finish;

/// <summary>What a kart needs, under each level rule, for an entry into the goal to finish its race.</summary>
public static class FinishRules
{
    /// <summary>The progress value counts a lap as this many points.</summary>
    public const int LapWeight = 1000;

    /// <summary>Caption of a won race level in first place; other winning places read <see cref="GoodCaption"/>.</summary>
    public const string AwesomeCaption = "Awesome", GoodCaption = "Good";

    /// <summary>Font size of the caption at a race level's finish.</summary>
    public const int RaceCaptionFontSize = 120;

    /// <summary>
    /// The last track point a kart passed, read from its progress value, or -1 before its first pass. The next
    /// point cannot tell: it wraps to 0 before the last point, so it never holds the last index.
    /// </summary>
    public static int LastPointPassed(float positionPoint)
    {
        if (!(positionPoint >= LapWeight)) return -1;
        return (int)MathF.Floor(positionPoint) % LapWeight;
    }

    /// <summary>A circuit finishes once its laps are done: entering the goal on lap <paramref name="laps"/> + 1.</summary>
    public static bool FinishesCircuit(int lap, int laps, bool finished) => !finished && lap > laps;

    /// <summary>The time trial finishes the local kart alone, at the goal on its last authored lap.</summary>
    public static bool FinishesTimeTrial(bool isLocalPlayer, int lap, int laps, bool finished) =>
        !finished && isLocalPlayer && lap == laps;

    /// <summary>
    /// A race level finishes a kart that has passed the finish point. When the race runs from the first fifth
    /// of the track to its last fifth (a loop whose goal stands just behind the grid, as the default last point
    /// does), the kart must also have passed the fourth fifth's checkpoint zone: a kart backing off the grid
    /// into the goal has passed the finish point but not come round.
    /// </summary>
    public static bool FinishesRace(float positionPoint, int checkpoint, int finishPoint, int startPoint, int pointCount, bool finished)
    {
        if (finished || LastPointPassed(positionPoint) < finishPoint) return false;
        return !RaceNeedsTheFourthFifth(startPoint, finishPoint, pointCount) || checkpoint == 2;
    }

    /// <summary>A race from the first fifth of the track to its last fifth counts a finish only after the fourth fifth.</summary>
    public static bool RaceNeedsTheFourthFifth(int startPoint, int finishPoint, int pointCount)
    {
        int z = pointCount / 5;
        return z > 0 && startPoint <= z && finishPoint >= 4 * z;
    }

    /// <summary>A finish counts as won at <paramref name="minimunPosition"/> or better.</summary>
    public static bool IsWin(int place, int minimunPosition) => place >= 1 && place <= minimunPosition;

    public static string RaceCaption(int place) => place == 1 ? AwesomeCaption : GoodCaption;
}
