using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Kart;

/// <summary>Why a reset may not run now.</summary>
public readonly record struct ResetGuard(
    bool Online, bool Reseting, float PlayerVertical, int Point, int StartPoint, float RaceTime, bool EditMode, bool Finished)
{
    /// <summary>Seconds after the start during which a kart still on the start point is left alone.</summary>
    public const float StartGrace = 3f;

    public bool Allows =>
        !Online && !Reseting && PlayerVertical >= 0f && !(Point == StartPoint && RaceTime < StartGrace) && !EditMode && !Finished;

    /// <summary>
    /// A kart that fell below the world is put back even while the player brakes, at the start, on the
    /// straight test track or after the finish: it would otherwise fall for ever. Remote karts stay their owner's.
    /// </summary>
    public bool AllowsFallRescue => !Online && !Reseting;
}

/// <summary>Where a reset puts a kart, worked out before anything is moved.</summary>
public readonly record struct ResetPlacement(int Point, int StandIndex, int FaceIndex, float PositionPoint);

/// <summary>
/// The rules that put a kart back on the track: the reset point, where the kart stands and faces, and the
/// recovery timers of the physics step. Pure, so the rules are checked without a physics world.
/// </summary>
public static class KartRecovery
{
    /// <summary>Seconds tilted, stalled after driving, or outside every trigger volume before a kart is reset.</summary>
    public const float RecoveryDelay = 1.75f;

    /// <summary>Speeds above this on its wheels count as driving.</summary>
    public const float DrivingSpeed = 20f;

    /// <summary>Below this speed a kart that was driving counts as stalled.</summary>
    public const float StalledSpeed = 5f;

    /// <summary>Up-axis height above which a kart is upright, and at or below which it counts as turned over.</summary>
    public const float UprightUp = 0.75f, TiltedUp = 0.5f;

    /// <summary>A crash reset holds the kart frozen this long before it is placed.</summary>
    public const float CrashDelay = 1.5f;

    /// <summary>The drag that holds a crashed kart while it waits.</summary>
    public const float CrashDrag = 50f;

    /// <summary>Placed karts are dropped from this height above the point.</summary>
    public const float DropHeight = 1f;

    /// <summary>How far below the lowest track point a kart counts as fallen out of the world.</summary>
    public const float FallDepth = 30f;

    /// <summary>
    /// The point a reset starts from, moved back before the goal where the level's rule needs it. The result
    /// always lies inside the list (an empty list gives 0).
    /// </summary>
    public static int ResetPoint(GameManager.levelMode mode, int point, int lap, float positionPoint, int finishPoint,
        int laps, int pointCount)
    {
        int n = pointCount;
        if (n <= 0) return 0;
        switch (mode)
        {
            case GameManager.levelMode.race:
                // Past the second-to-last point the next point wraps to 0: the kart is still by the finish.
                if (point + 4 >= finishPoint || RaceProgress.LastPointPassed(positionPoint, lap) + 4 >= finishPoint)
                    point = finishPoint - 4;
                break;
            case GameManager.levelMode.circuit:
            case GameManager.levelMode.timeTrial:
                if (lap >= laps)
                {
                    if (point < 3 && lap > 1) point = n - 3;
                    else if (RaceProgress.LastPointPassed(positionPoint, lap) + 4 >= n) point = n - 3;
                }
                break;
        }
        return Wrap(point, n);
    }

    public static int Wrap(int index, int n)
    {
        if (n <= 0) return 0;
        int i = index % n;
        return i < 0 ? i + n : i;
    }

    /// <summary>
    /// Where a kart whose reset point is <paramref name="point"/> stands: one point back, on a point that is
    /// not the unset origin, so it drives into the trigger of its next point at speed and that pass (the lap at
    /// point 0) counts. It faces two points beyond where it stands. Its progress is that of the point it
    /// stands on. False when the list has fewer than three points or no usable point.
    /// </summary>
    public static bool TryPlace(List<Vector3> points, int point, int lap, out ResetPlacement placement)
    {
        placement = default;
        int n = points.Count;
        if (n < 3) return false;
        point = Wrap(point, n);
        int stand = Wrap(point - 1, n);
        for (int tries = 0; tries < n && TrackPointSources.IsUnset(points[stand]); tries++) stand = Wrap(stand - 1, n);
        if (TrackPointSources.IsUnset(points[stand])) return false;
        int face = Wrap(stand + 2, n);
        for (int tries = 0; tries < n && (TrackPointSources.IsUnset(points[face]) || face == stand); tries++) face = Wrap(face + 1, n);
        placement = new ResetPlacement(point, stand, face, RaceProgress.ResetPositionPoint(lap, stand));
        return true;
    }

    /// <summary>
    /// A sideways scatter across the track at <paramref name="stand"/> (toward <paramref name="face"/>), so karts
    /// reset at the same point do not land on each other and none lands off a diagonal stretch of road.
    /// </summary>
    public static Vector3 Scatter(Vector3 stand, Vector3 face, int r)
    {
        var along = new Vector3(face.X - stand.X, 0f, face.Z - stand.Z);
        float len = along.Length();
        if (len < 1e-4f) return new Vector3(r, 0f, 0f);
        // Left-handed, y up: the right of a heading (x, z) is (z, -x).
        return new Vector3(along.Z / len * r, 0f, -along.X / len * r);
    }

    /// <summary>The lowest height a kart may reach before it counts as fallen out of the world.</summary>
    public static float FallLimit(List<Vector3> points)
    {
        float min = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            if (!TrackPointSources.IsUnset(points[i]) && points[i].Y < min) min = points[i].Y;
        }
        return (min == float.MaxValue ? 0f : min) - FallDepth;
    }

    /// <summary>
    /// Driving backwards while the throttle is forward, after having driven: a computer kart is reset when
    /// <paramref name="draw"/> (uniform in [0, 1], drawn only then) gives more than 0.5; otherwise it, like a
    /// human kart, only loses its driving timer. A reverse throttle also clears the timer. True when a reset is wanted.
    /// </summary>
    public static bool BackwardsCheck(bool reseting, bool finished, bool computer, float throttle, float forwardVelocity,
        Func<float> draw, ref float running)
    {
        if (!reseting && throttle > 0.25f && forwardVelocity < 0f && running >= 1f && !finished)
        {
            if (computer && draw() > 0.5f) return true;
            running = 0f;
            return false;
        }
        if (throttle < 0f) running = 0f;
        return false;
    }

    /// <summary>
    /// The driving timer: set to 1 while fast and upright; grows while stalled after driving or while turned
    /// more than 60 degrees. Past 1.75 it starts over and a reset is wanted.
    /// </summary>
    public static bool DrivingTimer(float mySpeed, float up, float dt, ref float running)
    {
        if (mySpeed > DrivingSpeed && up > UprightUp)
        {
            running = 1f;
            return false;
        }
        if ((mySpeed < StalledSpeed && running >= 1f) || up <= TiltedUp)
        {
            running += dt;
            if (running > RecoveryDelay)
            {
                running = 0f;
                return true;
            }
        }
        return false;
    }

    /// <summary>Seconds outside every trigger volume; past 1.75 a reset is wanted and both timers start over.</summary>
    public static bool OutOfBoundsTimer(bool reseting, float dt, ref float outOfBounds, ref float running)
    {
        outOfBounds += dt;
        if (outOfBounds > RecoveryDelay && !reseting)
        {
            outOfBounds = 0f;
            running = 0f;
            return true;
        }
        return false;
    }
}
