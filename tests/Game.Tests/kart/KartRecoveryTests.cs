/*
 * Checks the pure rules of KartRecovery and ResetGuard with plain numbers, without a running
 * scene. The cases cover which track point a kart goes back to, where it stands and faces there,
 * which guards refuse a reset, and the timers that ask for one. Most theories draw their rows from
 * a TheoryData table whose first column is the text shown on failure. The timers keep their state
 * in ref floats owned by the caller, so the tests step them in a loop and read those floats
 * afterwards.
 */
using System.Numerics;
using KartRace.Game.Kart;
using Mode = KartRace.Game.Race.GameManager.levelMode;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Tests.Kart;

public class KartRecoveryTests
{
    /// <summary>
    /// The position value is lap times 1000 plus progress along the track: 1097 is lap 1, point 97,
    /// three short of the finish at 100, so the kart goes to 100 - 4 = 96. In the last lap of a
    /// circuit or time trial the reset point is the list size less three, 200 - 3 = 197. The result
    /// is wrapped into the list: 205 of 200 gives 5, and finish 3 of 50 points gives 3 - 4 = -1,
    /// which becomes 49.
    /// </summary>
    public static TheoryData<string, Mode, int, int, float, int, int, int, int> ResetPoints => new()
    {
        // because, mode, point, lap, positionPoint, finishPoint, laps, points, reset point
        { "race: near the goal, four before it", Mode.race, 98, 1, 1097f, 100, 1, 120, 96 },
        { "race: far from the goal, unchanged", Mode.race, 50, 1, 1049f, 100, 1, 120, 50 },
        { "race: next point wrapped to 0 by the finish of an open road", Mode.race, 0, 1, 1098.9f, 99, 1, 100, 95 },
        { "race: on the grid, next point 0, unchanged", Mode.race, 0, 1, 0f, 99, 1, 100, 0 },
        { "circuit last lap just past the line", Mode.circuit, 1, 3, 3000f, 0, 3, 200, 197 },
        { "circuit last lap among the last four", Mode.circuit, 197, 3, 3197f, 0, 3, 200, 197 },
        { "circuit last lap, wrapped next point", Mode.circuit, 0, 3, 3198.9f, 0, 3, 200, 197 },
        { "circuit earlier lap unchanged", Mode.circuit, 1, 2, 2000f, 0, 3, 200, 1 },
        { "circuit one lap, first lap, unchanged", Mode.circuit, 1, 1, 1000f, 0, 1, 200, 1 },
        { "time trial last lap", Mode.timeTrial, 2, 3, 3001f, 0, 3, 200, 197 },
        { "other modes unchanged", Mode.elimination, 198, 3, 3197f, 0, 3, 200, 198 },
        { "an index past the list wraps into it", Mode.elimination, 205, 1, 1000f, 0, 3, 200, 5 },
        { "a negative index wraps into it", Mode.race, 2, 1, 1001f, 3, 1, 50, 49 },
    };

    [Theory]
    [MemberData(nameof(ResetPoints))]
    public void ResetPoint_MovesBackBeforeTheGoal_AndStaysInsideTheList(string because, Mode mode, int point, int lap,
        float positionPoint, int finishPoint, int laps, int pointCount, int expected) =>
        Assert.True(expected == KartRecovery.ResetPoint(mode, point, lap, positionPoint, finishPoint, laps, pointCount), because);

    /// <summary>
    /// Builds n points on a circle of radius 500 at height 2. Indices listed in unset get the zero
    /// vector, which the recovery code takes as a point that was not set; no point on the circle
    /// can be mistaken for one.
    /// </summary>
    private static List<Vector3> Loop(int n, params int[] unset)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            points.Add(unset.Contains(i) ? Vector3.Zero : new Vector3(MathF.Cos(a) * 500f, 2f, MathF.Sin(a) * 500f));
        }
        return points;
    }

    /// <summary>
    /// Rows run on a loop of 100 points. The kart stands one point before the reset point and faces
    /// two points beyond where it stands: 10 gives 9 and 11. Unset points are skipped in both
    /// searches, so with 9 unset it stands on 8 and faces 10. The reset point itself is wrapped
    /// first: 130 becomes 30 and -3 becomes 97.
    /// </summary>
    public static TheoryData<string, int, int[], int, int, int> Placements => new()
    {
        // because, reset point, unset points, stands on, faces, reset point kept
        { "one point back, facing two beyond", 10, Array.Empty<int>(), 9, 11, 10 },
        { "point 0 stands on the last point", 0, Array.Empty<int>(), 99, 1, 0 },
        { "an unset point is stepped over", 10, new[] { 9 }, 8, 10, 10 },
        { "an unset point to face is stepped over", 10, new[] { 11 }, 9, 12, 10 },
        { "an index past the list wraps", 130, Array.Empty<int>(), 29, 31, 30 },
        { "a negative index wraps", -3, Array.Empty<int>(), 96, 98, 97 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TryPlace_StandsBeforeTheNextTrigger_NeverOnTheOrigin(string because, int point, int[] unset, int stand, int face, int kept)
    {
        var points = Loop(100, unset);
        Assert.True(KartRecovery.TryPlace(points, point, 2, out var p), because);
        Assert.True(stand == p.StandIndex, $"{because}: stands on {p.StandIndex}");
        Assert.True(face == p.FaceIndex, $"{because}: faces {p.FaceIndex}");
        Assert.Equal(kept, p.Point);
        // The placement also resets the race position: lap 2 times 1000 plus the standing index,
        // so standing on 9 gives 2009.
        Assert.Equal(2000f + stand, p.PositionPoint);
        // Standing on an unset point would put the kart at the world origin.
        Assert.False(TrackPointSources.IsUnset(points[p.StandIndex]));
    }

    /// <summary>
    /// Standing, reset and facing points must be three different ones, so shorter lists are refused
    /// with false, the empty list included.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TryPlace_NeedsThreePoints(int n) => Assert.False(KartRecovery.TryPlace(Loop(n), 0, 1, out _));

    /// <summary>
    /// With nothing to stand on, the search past unset points has to end and report false instead
    /// of circling the list.
    /// </summary>
    [Fact]
    public void TryPlace_RefusesAListOfUnsetPoints() =>
        Assert.False(KartRecovery.TryPlace(Loop(5, 0, 1, 2, 3, 4), 2, 1, out _));

    /// <summary>
    /// For a flat direction (dx, dz) of length one the offset is (dz, -dx) times r, so a negative r
    /// goes to the other side. The diagonal row gives 9 × 0.7071 = 6.364 on both axes. When both
    /// points share the same x and z there is no direction, and the offset falls back to the X
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10, 10f, 0f)]
    [InlineData(0f, 1f, -10, -10f, 0f)]
    [InlineData(1f, 0f, 9, 0f, -9f)]
    [InlineData(1f, 1f, 9, 6.364f, -6.364f)]
    [InlineData(0f, 0f, 4, 4f, 0f)]
    public void Scatter_IsAcrossTheTrack(float dx, float dz, int r, float x, float z)
    {
        // The second point lies 7 units higher, which must neither tilt nor shorten the sideways
        // offset.
        var s = KartRecovery.Scatter(new Vector3(3f, 1f, 3f), new Vector3(3f + dx * 50f, 8f, 3f + dz * 50f), r);
        Assert.Equal(x, s.X, 2);
        Assert.Equal(0f, s.Y);
        Assert.Equal(z, s.Z, 2);
    }

    /// <summary>
    /// Arguments in order: online, reset under way, the player's vertical input, the kart's point,
    /// the start point, race time, straight test track, finished. The start point blocks a reset
    /// just while both point values match and the time is below 3 s, so 2.9 is refused and 3 is
    /// allowed.
    /// </summary>
    public static TheoryData<string, ResetGuard, bool> Guards => new()
    {
        { "a racing kart", new(false, false, 1f, 10, 0, 30f, false, false), true },
        { "a remote kart", new(true, false, 1f, 10, 0, 30f, false, false), false },
        { "a reset under way", new(false, true, 1f, 10, 0, 30f, false, false), false },
        { "the player brakes or reverses", new(false, false, -1f, 10, 0, 30f, false, false), false },
        { "on the start point in the first 3 s", new(false, false, 1f, 0, 0, 2.9f, false, false), false },
        { "on the start point after 3 s", new(false, false, 1f, 0, 0, 3f, false, false), true },
        { "past the start point in the first 3 s", new(false, false, 1f, 1, 0, 1f, false, false), true },
        { "the straight test track", new(false, false, 1f, 10, 0, 30f, true, false), false },
        { "finished", new(false, false, 1f, 10, 0, 30f, false, true), false },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void Guard_RefusesResetsThatWouldHurt(string because, ResetGuard guard, bool allows) =>
        Assert.True(allows == guard.Allows, because);

    /// <summary>
    /// A fall rescue is refused for a remote kart or while a reset is under way. Reversing, having
    /// finished, the early seconds and the test track, which block an ordinary reset, do not count
    /// here.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, -1f, 1f, true)]
    [InlineData(false, false, false, 1f, 1f, true)]
    [InlineData(false, false, false, 1f, 60f, true)]
    [InlineData(false, true, false, 1f, 60f, false)]
    [InlineData(true, false, false, 1f, 60f, false)]
    public void FallRescue_IgnoresTheGuardsThatWouldLoseAKart(bool online, bool reseting, bool finished, float vertical, float raceTime, bool allows)
    {
        // On the start point and on the straight test track, too: a falling kart is never left to fall.
        var guard = new ResetGuard(online, reseting, vertical, 0, 0, raceTime, true, finished);
        Assert.Equal(allows, guard.AllowsFallRescue);
    }

    private const float Dt = 0.02f;

    /// <summary>Seconds of steps with the given speed and up value until the driving timer asks for a reset.</summary>
    private static float UntilReset(float running, float speed, float up, float maxSeconds = 10f)
    {
        // The time is computed from the step number instead of being summed, which keeps rounding
        // from building up. The running value is this method's own copy, carried from step to step
        // through the ref argument.
        for (int step = 1; step * Dt <= maxSeconds; step++)
        {
            if (KartRecovery.DrivingTimer(speed, up, Dt, ref running)) return step * Dt;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// The timer fires at 1.75 s, and in steps of 0.02 s the first value past that is 88 × 0.02 =
    /// 1.76. A running value of 1 marks a kart that has driven, and counting goes on from there,
    /// leaving 0.76 s. A slow upright kart that starts from 0 does not count at all, while a tilted
    /// one counts whatever its speed.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Timers => new()
    {
        // because, running before, speed, up, seconds to the reset (infinity: never)
        { "upside down at rest, never having driven", 0f, 0f, -1f, 1.76f },
        { "on its side", 0f, 0f, 0.3f, 1.76f },
        { "drove, then stopped", 1f, 0f, 1f, 0.76f },
        { "slow but never drove", 0f, 3f, 1f, float.PositiveInfinity },
        { "slow on a slope between upright and tilted", 0f, 3f, 0.6f, float.PositiveInfinity },
        { "driving fast", 1f, 40f, 1f, float.PositiveInfinity },
        { "driving fast upside down still counts as tilted", 1f, 40f, 0.2f, 0.76f },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void DrivingTimer_ResetsTiltedAndStalledKarts(string because, float running, float speed, float up, float seconds)
    {
        float t = UntilReset(running, speed, up);
        // Infinity is compared on its own because infinity minus infinity is NaN, which would fail
        // the tolerance check. Finite times may be off by one step plus a millisecond for
        // rounding.
        if (float.IsPositiveInfinity(seconds)) Assert.True(float.IsPositiveInfinity(t), $"{because}: reset after {t} s");
        else Assert.True(MathF.Abs(t - seconds) <= Dt + 1e-3f, $"{because}: reset after {t} s");
    }

    [Fact]
    public void DrivingTimer_StartsOverAfterAReset()
    {
        // One step takes 1.74 to 1.76, past the limit. The timer must drop to 0 with the request,
        // or the next step would ask again.
        float running = 1.74f;
        Assert.True(KartRecovery.DrivingTimer(0f, 1f, Dt, ref running));
        Assert.Equal(0f, running);
    }

    /// <summary>
    /// The check acts on a kart that has driven (running at least 1) and rolls backwards. A
    /// computer kart is reset on a high draw and keeps its timer; a low draw sets the timer to 0
    /// with no reset. A human kart just loses the timer. Below 1, finished or moving forward,
    /// nothing changes.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, float, float, bool, float> Backwards => new()
    {
        // because, computer, finished, throttle, forward velocity, draw, running before, reset, running after
        { "computer kart, lucky draw", true, false, 1f, -2f, 0.7f, 1f, true, 1f },
        { "computer kart, unlucky draw", true, false, 1f, -2f, 0.3f, 1f, false, 0f },
        { "human kart only loses its timer", false, false, 1f, -2f, 0.9f, 1f, false, 0f },
        { "never drove", true, false, 1f, -2f, 0.9f, 0.5f, false, 0.5f },
        { "finished", true, true, 1f, -2f, 0.9f, 1f, false, 1f },
        { "moving forward", true, false, 1f, 2f, 0.9f, 1f, false, 1f },
        { "reverse throttle clears the timer", false, false, -1f, -2f, 0.9f, 1.3f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Backwards))]
    public void BackwardsCheck_TakesOnlyComputerKartsBack(string because, bool computer, bool finished, float throttle,
        float forward, float draw, float running, bool reset, float runningAfter)
    {
        // The random draw is passed in as a function, so a fixed value here decides the outcome.
        Assert.True(reset == KartRecovery.BackwardsCheck(false, finished, computer, throttle, forward, () => draw, ref running), because);
        Assert.True(runningAfter == running, $"{because}: running {running}");
    }

    [Fact]
    public void OutOfBoundsTimer_AsksAfterOneAndThreeQuarterSeconds_AndNotDuringAReset()
    {
        float outOfBounds = 0f, running = 1f;
        int steps = 0;
        while (!KartRecovery.OutOfBoundsTimer(false, Dt, ref outOfBounds, ref running)) steps++;
        // The steps counted are the calls that returned false, one fewer than the calls made: 87 ×
        // 0.02 = 1.74 s, with the 88th call asking for the reset.
        Assert.InRange(steps * Dt, 1.72f, 1.77f);
        Assert.Equal(0f, outOfBounds);
        Assert.Equal(0f, running);

        // Five seconds is far past the limit, so the refusal can come just from the reset already
        // under way.
        outOfBounds = 5f;
        Assert.False(KartRecovery.OutOfBoundsTimer(true, Dt, ref outOfBounds, ref running));
    }

    /// <summary>
    /// The lowest height in the list is -4, and the limit lies FallDepth below it.
    /// </summary>
    [Fact]
    public void FallLimit_LiesBelowTheLowestSetPoint()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(10, 5, 0), new(20, -4, 0), new(30, 12, 0) };
        Assert.Equal(-4f - KartRecovery.FallDepth, KartRecovery.FallLimit(points));
    }
}
