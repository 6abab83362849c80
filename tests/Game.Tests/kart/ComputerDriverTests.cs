/*
 * Checks the computer karts' driving decisions as plain calculations: steering, the catch-up speed
 * cap, the choice of target points and the check that asks for a reset. Inputs are numbers, point
 * lists and seeded generators, so no scene is needed. StuckCheck keeps no time of its own; the
 * caller passes the same variable by reference every frame, and the tests here play that caller.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Kart;

public class ComputerDriverTests
{
    /// <summary>
    /// Only x counts: -1 gives -0.75 and 0.4 gives 0.3, while 2 would give 1.5 and is held to 1, at
    /// z 30 as at 3000. NaN steers straight on.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f, 1f)]
    [InlineData(2f, 3000f, 1f)]
    [InlineData(-1f, 10f, -0.75f)]
    [InlineData(0f, -40f, 0f)]
    [InlineData(0.4f, 5f, 0.3f)]
    [InlineData(-50f, -1f, -1f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Steering_IsThreeQuartersOfTheSidewaysOffset_HeldToOne(float x, float z, float steering) =>
        Assert.Equal(steering, ComputerDriver.Steering(new Vector3(x, 0f, z)), 4);

    /// <summary>
    /// Each place further back takes 0.1 off the factor, down to 0.75 from sixth on. With the
    /// player third, a cap of 80 becomes 84; in twelfth it is 60.
    /// </summary>
    [Theory]
    [InlineData(0, 1.35f)]
    [InlineData(1, 1.25f)]
    [InlineData(2, 1.15f)]
    [InlineData(3, 1.05f)]
    [InlineData(4, 0.95f)]
    [InlineData(5, 0.85f)]
    [InlineData(6, 0.75f)]
    [InlineData(12, 0.75f)]
    public void CatchUpCap_FollowsThePlayersPlace(int playerPosition, float factor) =>
        Assert.Equal(80f * factor, ComputerDriver.CatchUpCap(80f, playerPosition), 3);

    /// <summary>
    /// Points lie 50 apart along Z with X and Y at zero, so sideways scatter shows up in X alone.
    /// </summary>
    private static List<Vector3> Line(int n)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < n; i++) points.Add(new Vector3(0f, 0f, i * 50f));
        return points;
    }

    [Fact]
    public void Targets_LieOnTheirPoints_ScatteredByWholeUnitsFromMinusTenToNine()
    {
        var points = Line(10);
        var rng = new Rng(7);
        var seenX = new HashSet<float>();
        var seenZ = new HashSet<float>();
        for (int i = 0; i < 2000; i++)
        {
            var first = ComputerDriver.InitialTarget(points, rng) - points[2];
            var pass = ComputerDriver.PassTarget(points, 5, rng) - points[5];
            // Targets lie two points on from the one given, so 8 in a list of 10 wraps round to 0.
            // Here the scatter is along Z, not X.
            var reset = ComputerDriver.ResetTarget(points, 8, rng) - points[0];
            Assert.Equal(0f, first.Z);
            Assert.Equal(0f, pass.Z);
            Assert.Equal(0f, reset.Y);
            seenX.Add(first.X);
            seenX.Add(pass.X);
            seenZ.Add(reset.Z);
        }
        // Range takes a start and a count, giving -10 to 9. Set equality demands that every one of
        // the 20 values turned up and no other did.
        var expected = Enumerable.Range(-10, 20).Select(i => (float)i).ToHashSet();
        Assert.Equal(expected, seenX);
        Assert.Equal(expected, seenZ);
    }

    /// <summary>
    /// With ten points, 9 + 2 = 11 wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(7, 9)]
    [InlineData(9, 1)]
    public void StartTarget_IsExactlyTwoPointsBeyondTheStart_Wrapped(int startPoint, int target) =>
        Assert.Equal(Line(10)[target], ComputerDriver.StartTarget(Line(10), startPoint));

    /// <summary>Seconds a computer kart stands still before its check asks for a reset, at a given frame rate.</summary>
    private static float SecondsUntilStuckReset(float fps)
    {
        float stuck = 0f, t = 0f;
        for (int frame = 0; frame < 10000; frame++)
        {
            t += 1f / fps;
            if (ComputerDriver.StuckCheck(false, false, 1f, 0.1f, 0f, 1f / fps, ref stuck) == ComputerDriver.Check.Reset) return t;
        }
        // A reset that never comes yields infinity, which fails the caller's range check.
        return float.PositiveInfinity;
    }

    /// <summary>
    /// The check can fire only on a whole frame, so about one frame of delay is allowed: at 30 fps
    /// up to roughly 0.284 s.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void StuckCheck_WaitsAQuarterSecond_AtAnyFrameRate(float fps) =>
        Assert.InRange(SecondsUntilStuckReset(fps), 0.25f, 0.25f + 1.01f / fps);

    public static TheoryData<string, bool, bool, float, float, float, ComputerDriver.Check> Checks => new()
    {
        // because, reseting, finished, running, speed, velocity along heading, result
        { "driving backwards after driving", false, false, 1f, 10f, -3f, ComputerDriver.Check.Reset },
        { "backwards before ever driving", false, false, 0f, 10f, -3f, ComputerDriver.Check.None },
        { "backwards once finished", false, true, 1f, 10f, -3f, ComputerDriver.Check.None },
        { "backwards while a reset is under way", true, false, 1f, 10f, -3f, ComputerDriver.Check.None },
        { "driving forward", false, false, 1f, 10f, 10f, ComputerDriver.Check.None },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void StuckCheck_ResetsAKartDrivingAgainstItsHeading(string because, bool reseting, bool finished, float running,
        float speed, float along, ComputerDriver.Check result)
    {
        // One more frame makes about 0.117 s, still short of the quarter second, so a Reset here
        // can come only from driving backwards.
        float stuck = 0.1f;
        Assert.True(result == ComputerDriver.StuckCheck(reseting, finished, running, speed, along, 1f / 60f, ref stuck), because);
    }

    [Fact]
    public void StuckCheck_MovingAgain_StartsTheStuckTimeOver()
    {
        float stuck = 0f;
        // Ten frames add up to about 0.17 s, so time builds up without reaching a reset.
        for (int i = 0; i < 10; i++) ComputerDriver.StuckCheck(false, false, 1f, 0f, 0f, 1f / 60f, ref stuck);
        Assert.True(stuck > 0f);
        ComputerDriver.StuckCheck(false, false, 1f, 3f, 3f, 1f / 60f, ref stuck);
        Assert.Equal(0f, stuck);
    }
}
