using KartRace.Game.Kart;

namespace KartRace.Game.Race;

/// <summary>Which of the two lap zones a checkpoint lies in.</summary>
public enum CheckpointZone
{
    None = 0,
    /// <summary>Strictly inside the second fifth of the track.</summary>
    Second = 1,
    /// <summary>Strictly inside the fourth fifth of the track.</summary>
    Fourth = 2,
}

/// <summary>What one checkpoint entry did to a kart, for the callers that react to it.</summary>
[Flags]
public enum PassEffects
{
    None = 0,
    /// <summary>The kart reached its second lap zone this entry (a circuit moves its goal onto point 0).</summary>
    SecondZoneReached = 1,
    /// <summary>The kart's lap was counted at point 0.</summary>
    LapCounted = 2,
    /// <summary>The trigger was at or beyond the kart's next point: progress advanced.</summary>
    Forward = 4,
    /// <summary>The trigger lay two or more points behind the kart's next point: it drove back over it.</summary>
    Backward = 8,
}

/// <summary>The race progress of one kart, copied out of the kart so the rules are plain arithmetic.</summary>
public struct KartProgress
{
    public int point;
    public float positionPoint;
    public int lap;
    public int checkpoint;

    public KartProgress(int point, float positionPoint, int lap, int checkpoint)
    {
        this.point = point;
        this.positionPoint = positionPoint;
        this.lap = lap;
        this.checkpoint = checkpoint;
    }

    public static KartProgress Of(PlayerCar car) => new(car.point, car.positionPoint, car.lap, car.checkpoint);

    public readonly void WriteTo(PlayerCar car)
    {
        car.point = point;
        car.positionPoint = positionPoint;
        car.lap = lap;
        car.checkpoint = checkpoint;
    }
}

/// <summary>
/// Race progress on the track point list: the checkpoint pass, the progress value
/// (lap × 1000 + last point passed + a tie fraction), laps and places.
/// </summary>
public static class RaceProgress
{
    /// <summary>What one lap adds to the progress value; tracks stay well below this many points.</summary>
    public const int LapWeight = 1000;

    /// <summary>Entries back over passed triggers before a kart is taken to be going the wrong way.</summary>
    public const int WrongWayEntries = 3;

    /// <summary>A fifth of the track, in whole points.</summary>
    public static int ZoneSize(int pointCount) => pointCount / 5;

    public static CheckpointZone ZoneOf(int mypunto, int pointCount)
    {
        int z = ZoneSize(pointCount);
        if (z < mypunto && mypunto < 2 * z) return CheckpointZone.Second;
        if (3 * z < mypunto && mypunto < 4 * z) return CheckpointZone.Fourth;
        return CheckpointZone.None;
    }

    /// <summary>
    /// The tie fraction of the <paramref name="conteo"/>-th kart through a trigger: .9 for the first, .8 for the
    /// second. Never below 0, so a field of more than ten karts cannot push a kart below the point it passed.
    /// </summary>
    public static float TieFraction(float conteo) => MathF.Max(0f, (10f - conteo) / 10f);

    public static float PositionPoint(int lap, int mypunto, float conteo) => lap * LapWeight + mypunto + TieFraction(conteo);

    /// <summary>The progress value of a kart put back on the track: no tie fraction.</summary>
    public static float ResetPositionPoint(int lap, int point) => lap * LapWeight + point;

    /// <summary>The next point after passing <paramref name="mypunto"/>; past the second-to-last point it wraps to 0.</summary>
    public static int NextPoint(int mypunto, int pointCount) => mypunto + 2 >= pointCount ? 0 : mypunto + 1;

    /// <summary>The index of the last point passed, read back from a progress value.</summary>
    public static int LastPointPassed(float positionPoint, int lap) => (int)MathF.Floor(positionPoint - lap * LapWeight);

    /// <summary>
    /// One kart entering the checkpoint trigger of point <paramref name="mypunto"/>: the lap zones, the lap at
    /// point 0, then the forward pass when the trigger is at or beyond the kart's next point.
    /// <paramref name="conteo"/> is the trigger's pass count; it starts over once it reaches the number of karts.
    /// </summary>
    public static PassEffects Pass(ref KartProgress kart, ref float conteo, int mypunto, int pointCount, int carCount)
    {
        var effects = PassEffects.None;
        var zone = ZoneOf(mypunto, pointCount);
        if (zone == CheckpointZone.Second) kart.checkpoint = 1;
        else if (zone == CheckpointZone.Fourth && kart.checkpoint == 1)
        {
            kart.checkpoint = 2;
            effects |= PassEffects.SecondZoneReached;
        }

        if (mypunto == 0 && kart.checkpoint == 2)
        {
            kart.checkpoint = 0;
            kart.lap++;
            effects |= PassEffects.LapCounted;
        }

        if (kart.point > mypunto)
        {
            // The trigger just passed is one behind the next point; anything further back is driving back over the track.
            if (kart.point - mypunto >= 2) effects |= PassEffects.Backward;
            return effects;
        }

        // A count left above the field size (karts left the race) starts over instead of running on.
        if (conteo >= carCount) conteo = 0f;
        conteo += 1f;
        kart.positionPoint = PositionPoint(kart.lap, mypunto, conteo);
        kart.point = NextPoint(mypunto, pointCount);
        if (conteo >= carCount) conteo = 0f;
        return effects | PassEffects.Forward;
    }

    /// <summary>Distances to the point two ahead up to this add to the online progress value.</summary>
    public const float OnlineDistanceRange = 1000f;

    /// <summary>
    /// The online progress value: karts at the same point are ordered by how close they are to the point two
    /// beyond their next one. Beside a progress value in the thousands a float keeps that term to about 25 units.
    /// </summary>
    public static float OnlinePercent(float positionPoint, float distanceAhead) =>
        (float)(positionPoint + (OnlineDistanceRange - (double)distanceAhead) * 0.00001);

    /// <summary>
    /// The place of a kart with progress <paramref name="positionPoint"/> among <paramref name="allCars"/>:
    /// the field size less the karts strictly behind it, so karts tied on progress all take the worse place.
    /// </summary>
    public static int Place(float positionPoint, PlayerCar[] allCars)
    {
        int n = allCars.Length;
        int behind = 0;
        for (int i = 0; i < n; i++)
        {
            if (allCars[i].positionPoint < positionPoint) behind++;
        }
        return Math.Clamp(n - behind, 1, Math.Max(1, n));
    }

    /// <summary>The same rule over bare progress values, for callers without karts.</summary>
    public static int Place(float positionPoint, ReadOnlySpan<float> all)
    {
        int n = all.Length;
        int behind = 0;
        for (int i = 0; i < n; i++)
        {
            if (all[i] < positionPoint) behind++;
        }
        return Math.Clamp(n - behind, 1, Math.Max(1, n));
    }
}
