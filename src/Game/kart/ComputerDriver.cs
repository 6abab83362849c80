using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Kart;

/// <summary>
/// The computer driver's rules: steering toward a target point taken from the track point list, the target
/// rules, the catch-up cap and the stuck and backwards checks. Pure, so each rule is checked on its own.
/// </summary>
public static class ComputerDriver
{
    /// <summary>Steering per unit of the target's sideways offset in the kart's axes.</summary>
    public const float SteeringGain = 0.75f;

    /// <summary>Target scatter along world x (and z after a reset): a whole number in [-10, 9].</summary>
    public const int ScatterMin = -10, ScatterMaxExclusive = 10;

    /// <summary>Below this speed a computer kart that has been driving counts as standing still.</summary>
    public const float StuckSpeed = 0.5f;

    /// <summary>Seconds standing still before a computer kart is put back on the track.</summary>
    public const float StuckDelay = 0.25f;

    /// <summary>The catch-up factor never falls below sixth place's, whatever the size of the field.</summary>
    public const float MinCatchUpFactor = 0.75f;

    /// <summary>
    /// Steering toward a target given in the kart's local axes (x to its right): 0.75 per unit, held to [-1, 1].
    /// A target straight ahead or behind gives 0.
    /// </summary>
    public static float Steering(Vector3 localTarget)
    {
        float s = SteeringGain * localTarget.X;
        if (!float.IsFinite(s)) return 0f;
        return Mathf.Clamp(s, -1f, 1f);
    }

    /// <summary>
    /// The computer karts' speed cap from the local player's place: 1.25 × top speed behind a leading player,
    /// 0.75 × ahead of a last one, 1.35 before the first place is known.
    /// </summary>
    public static float CatchUpCap(float maxSpeed, int playerPosition) => CatchUpCap(maxSpeed, playerPosition, ComputerRules.Normal);

    /// <summary>The cap as a difficulty reads the player's place.</summary>
    public static float CatchUpCap(float maxSpeed, int playerPosition, ComputerRules rules, int againstPlayer = 0) =>
        maxSpeed * rules.CatchUpFactor(playerPosition, againstPlayer);

    public static int Scatter(Rng rng) => rng.NextRange(ScatterMin, ScatterMaxExclusive);

    /// <summary>Point <paramref name="index"/> of the list, wrapped into it; the origin for an empty list.</summary>
    public static Vector3 PointAt(List<Vector3> points, int index)
    {
        int n = points.Count;
        if (n == 0) return Vector3.Zero;
        int i = index % n;
        if (i < 0) i += n;
        return points[i];
    }

    /// <summary>The first target of a kart: point 2, scattered along world x.</summary>
    public static Vector3 InitialTarget(List<Vector3> points, Rng rng) => PointAt(points, 2) + new Vector3(Scatter(rng), 0f, 0f);

    /// <summary>While the countdown holds the grid: exactly the point two beyond the start point.</summary>
    public static Vector3 StartTarget(List<Vector3> points, int startPoint) => PointAt(points, startPoint + 2);

    /// <summary>After a forward pass: the kart's new next point, scattered along world x.</summary>
    public static Vector3 PassTarget(List<Vector3> points, int nextPoint, Rng rng) => PassTarget(points, nextPoint, rng, ComputerRules.Normal);

    public static Vector3 PassTarget(List<Vector3> points, int nextPoint, Rng rng, ComputerRules rules) =>
        rules.LinePoint(points, nextPoint) + new Vector3(rules.Scatter(rng), 0f, 0f);

    /// <summary>A race's last target: the finish point carried on one stretch beyond it, along the road's last stretch.</summary>
    public static Vector3 FinishTarget(List<Vector3> points, int finishPoint)
    {
        var at = PointAt(points, finishPoint);
        return at + (at - PointAt(points, finishPoint - 1));
    }

    /// <summary>After a reset: two points beyond the reset point, scattered along world x and z.</summary>
    public static Vector3 ResetTarget(List<Vector3> points, int point, Rng rng) => ResetTarget(points, point, rng, ComputerRules.Normal);

    public static Vector3 ResetTarget(List<Vector3> points, int point, Rng rng, ComputerRules rules)
    {
        int rx = rules.Scatter(rng);
        int rz = rules.Scatter(rng);
        return rules.LinePoint(points, point + 2) + new Vector3(rx, 0f, rz);
    }

    /// <summary>What the stuck and backwards checks ask for.</summary>
    public enum Check
    {
        None,
        /// <summary>Put the kart back on the track at once.</summary>
        Reset,
    }

    /// <summary>
    /// The computer driver's checks, once a frame after the countdown. A kart that has been driving and moves
    /// against its heading is reset at once; one that stands still for more than 0.25 s of frame time is reset
    /// too. The stuck time grows by the frame time, so the delay is the same at any frame rate.
    /// </summary>
    public static Check StuckCheck(bool reseting, bool finished, float running, float mySpeed, float velocityAlongHeading,
        float frameTime, ref float stuck)
    {
        if (reseting)
        {
            stuck = 0f;
            return Check.None;
        }
        if (running >= 1f && !finished && velocityAlongHeading < 0f)
        {
            stuck = 0f;
            return Check.Reset;
        }
        if (mySpeed < StuckSpeed && !finished && running >= 1f)
        {
            stuck += frameTime;
            if (stuck > StuckDelay)
            {
                stuck = 0f;
                return Check.Reset;
            }
        }
        else stuck = 0f;
        return Check.None;
    }
}
