/*
 * Drives karts with real physics on the headless host and checks the motion that comes out: top
 * speed, the start gate, turning, a full lap and a graze. Each test builds a DrivingScene, holds
 * keys or lets the test driver press them, and steps frames while it samples the kart. Keys stay
 * down until released, so one Hold lasts over many steps. The helpers at the end measure the
 * direction of travel and the distance from the road's centre line, both seen from above.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using Xunit.Abstractions;

namespace KartRace.Game.Tests.Kart;

public class DrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void FullThrottle_RisesToTheWorldsCap_InTheTimeTheForcesImply_AndNoFurther()
    {
        using var race = DrivingScene.Plain();
        var kart = race.Player;
        race.Hold(Key.W, true);
        race.RunToGo();
        float cap = kart.maxSpeed;
        // Each step adds power × dt² of speed (the mass cancels); the start drag goes on the first drive step.
        float implied = cap / (kart.power * Time.fixedDeltaTime);
        // The -1 marks a speed not reached yet; if it stays, the range check below fails, as its
        // lower bound is positive.
        float reached = -1f, top = 0f;
        for (float t = 0f; t < 8f; t += race.Host.FrameTime)
        {
            race.Host.Step();
            top = MathF.Max(top, kart.mySpeed);
            if (reached < 0f && kart.mySpeed >= 0.98f * cap) reached = t;
        }
        output.WriteLine($"cap {cap}, implied {implied:F2} s, reached {reached:F2} s, top {top:F2}");
        // With a cap of 90, a power of 2250 and a step of 0.02 s, implied is 90 / 45 = 2 s and the
        // window runs from 1 to 3.3 s.
        Assert.InRange(reached, 0.5f * implied, 1.5f * implied + 0.3f);
        // The speed may pass the cap by one step's gain, with those numbers 2250 × 0.0004 = 0.9,
        // plus a small tolerance.
        Assert.InRange(top, cap * 0.98f, cap + kart.power * Time.fixedDeltaTime * Time.fixedDeltaTime + 0.05f);
    }

    [Fact]
    public void NoDriveForce_WhileTheCountIsAbove1()
    {
        using var race = DrivingScene.Plain();
        var kart = race.Player;
        race.Hold(Key.W, true);
        // The wait ends just above 1, the last moment at which the held throttle must still do
        // nothing.
        Assert.True(race.Host.RunUntil(() => GameManager.count <= 1.05f, 10f));
        // Rules out that the kart stands still only because it was not set up yet.
        Assert.True(kart.Initialized);
        Assert.InRange(kart.BodyVelocity.Length(), 0f, 0.05f);
        race.Host.RunSeconds(0.5f);
        Assert.True(kart.mySpeed > 10f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FullLock_AtTopSpeed_TurnsAtASteerableRate_TighterThanTheTracksCurves(int vehicleType)
    {
        using var race = DrivingScene.Plain(vehicleType);
        var kart = race.Player;
        race.Hold(Key.W, true);
        race.RunToGo();
        race.Host.RunSeconds(3f);
        race.Hold(Key.D, true);
        // This second lets the turn settle, so the entry into it is not averaged in.
        race.Host.RunSeconds(1f);

        float yaw0 = DrivingScene.Yaw(kart.transform);
        float speedSum = 0f, yawRateSum = 0f;
        int frames = 0;
        float lastYaw = yaw0, turned = 0f;
        float lastCourse = Course(kart.BodyVelocity), pathTurn = 0f;
        for (float t = 0f; t < 2f; t += race.Host.FrameTime)
        {
            race.Host.Step();
            float yaw = DrivingScene.Yaw(kart.transform);
            // Turns are summed frame by frame because DeltaAngle wraps at half a circle: 2 rad/s
            // over 2 s is 4 rad, about 229 degrees, which a single start to end difference would
            // report as -131.
            turned += Mathf.DeltaAngle(lastYaw * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg) * Mathf.Deg2Rad;
            lastYaw = yaw;
            float course = Course(kart.BodyVelocity);
            pathTurn += Mathf.DeltaAngle(lastCourse * Mathf.Rad2Deg, course * Mathf.Rad2Deg) * Mathf.Deg2Rad;
            lastCourse = course;
            speedSum += kart.mySpeed;
            yawRateSum += kart.body!.angularVelocity.Y;
            frames++;
        }
        float seconds = frames * race.Host.FrameTime;
        float yawRate = turned / seconds;
        float speed = speedSum / frames;
        // The path's radius from how fast the direction of travel turns (it lags the heading by the slip).
        float radius = speed / MathF.Abs(pathTurn / seconds);
        output.WriteLine($"speed {speed:F1} of {kart.maxSpeed}, yaw rate {yawRate:F2} rad/s (body {yawRateSum / frames:F2}), radius {radius:F1}");
        Assert.InRange(yawRate, 1.5f, 2.5f);
        Assert.InRange(speed, 0.7f * kart.maxSpeed, 1.02f * kart.maxSpeed);
        Assert.True(radius < 77f, $"radius {radius}");
        Assert.True(kart.transform.up.Y > 0.95f, "the kart stays on its wheels");
    }

    [Fact]
    public void Steering_WithoutThrottle_TurnsAndSlows()
    {
        using var race = DrivingScene.Plain();
        var kart = race.Player;
        race.Hold(Key.W, true);
        race.RunToGo();
        race.Host.RunSeconds(2f);
        race.Hold(Key.W, false);
        race.Hold(Key.A, true);
        float speed0 = kart.mySpeed, yaw0 = DrivingScene.Yaw(kart.transform);
        race.Host.RunSeconds(1.5f);
        // Left comes out negative. One wrapped difference is only right while the kart turns less
        // than half a circle in this time.
        float turned = Mathf.DeltaAngle(yaw0 * Mathf.Rad2Deg, DrivingScene.Yaw(kart.transform) * Mathf.Rad2Deg);
        output.WriteLine($"speed {speed0:F1} -> {kart.mySpeed:F1}, turned {turned:F0} degrees");
        Assert.True(turned < -60f, $"turned {turned}");
        Assert.True(kart.mySpeed < 0.9f * speed0, $"speed {kart.mySpeed}");
    }

    [Fact]
    public void TestDriver_LapsLevel1_OnTheRoad_PassingEveryCheckpointInOrder()
    {
        // The test driver holds the road at the karts' own top speed; a boost pad's burst is beyond it.
        using var race = DrivingScene.Level1(alone: true, items: false);
        var kart = race.Player;
        var pilot = new AutoPilot(race.Host.ScriptedInput);
        var points = PlayerCar.pointList!;
        int n = points.Count;
        var stations = RoadBuilder.Stations(points, RaceScene.RoadSubdivisions);
        var passes = new List<int>();
        // Reads as "no pass yet", so the start line's own pass shows.
        GameManager.playerPoint = -1;
        int lastPassed = -1;
        float worstOffset = 0f, lapTime = -1f;
        // The loop ends at lap 2 or after 150 s; a driver that gets stuck then fails the lap check
        // below.
        for (float t = 0f; t < 150f && kart.lap < 2; t += race.Host.FrameTime)
        {
            pilot.Drive();
            race.Host.Step();
            // Only a change of checkpoint is recorded, so frames spent on the same one add
            // nothing, while a skipped or backward pass shows up in the list.
            if (GameManager.playerPoint != lastPassed)
            {
                passes.Add(GameManager.playerPoint);
                lastPassed = GameManager.playerPoint;
            }
            // Offsets count only once the countdown is below 0, so the place on the starting grid
            // is left out.
            if (GameManager.count < 0f) worstOffset = MathF.Max(worstOffset, OffsetFromCentre(stations, kart.transform.position));
            lapTime = t;
        }
        output.WriteLine($"lap in {lapTime:F1} s, {passes.Count} passes, worst offset {worstOffset:F1}");
        Assert.Equal(2, kart.lap);
        // Every trigger, each once, in track order, ending on the start line.
        var expected = new List<int>();
        // For four checkpoints the list is 0, 1, 2, 3, 0.
        for (int i = 0; i < n; i++) expected.Add(i);
        expected.Add(0);
        Assert.Equal(expected, passes);
        float roadEdge = RaceScene.Road.HalfWidth + RaceScene.Road.KerbWidth + RaceScene.Road.VergeWidth;
        Assert.True(worstOffset < roadEdge, $"left the road by {worstOffset - roadEdge:F1}");
    }

    [Fact]
    public void KartContact_GrazingAKartAlongside_KeepsTheSpeed()
    {
        // A kart-tagged block just beside the kart's line: the flanks rub, nothing is ahead, so the contact
        // probes (which skip the kart's own body) find no kart in front and the speed is kept.
        const float sideOffset = 1.9f;
        // The block is 2 wide and centred at 1.9, so its near side stands 0.9 to the right of the
        // kart's line, 60 units ahead of the start.
        using var race = DrivingScene.Plain(addToScene: () =>
        {
            var block = new Engine.Objects.SceneObject("OtherKart") { tag = KartBody.KartTag };
            block.transform.position = new Vector3(sideOffset, 0.5f, -2500f + 60f);
            block.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(2f, 1f, 3f);
        });
        var kart = race.Player;
        race.Hold(Key.W, true);
        race.RunToGo();
        float before = 0f;
        bool halved = false;
        for (int i = 0; i < 240 && kart.transform.position.Z < -2500f + 70f; i++)
        {
            float speed = kart.BodyVelocity.Length();
            race.Host.Step();
            float after = kart.BodyVelocity.Length();
            // A loss of over 40 percent within one frame counts as a halving, such as 50 falling
            // below 30; slow speeds are ignored.
            if (speed > 20f && after < 0.6f * speed) halved = true;
            before = MathF.Max(before, speed);
        }
        output.WriteLine($"top {before:F1}, halved {halved}");
        // Shows the kart was fast enough for the halving check to apply at all.
        Assert.True(before > 20f);
        Assert.False(halved);
    }

    /// <summary>
    /// Angle from +z towards +x, as in DrivingScene.Yaw, so travel along +x gives a quarter turn.
    /// </summary>
    private static float Course(Vector3 velocity) => MathF.Atan2(velocity.X, velocity.Z);

    /// <summary>
    /// The modulo joins the last station to the first, as the track is a closed loop. An empty list
    /// would give float.MaxValue.
    /// </summary>
    private static float OffsetFromCentre(List<RoadStation> stations, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < stations.Count; i++)
        {
            var a = stations[i].Position;
            var b = stations[(i + 1) % stations.Count].Position;
            best = MathF.Min(best, DistanceToSegment(Flat(p), Flat(a), Flat(b)));
        }
        return best;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends: from (0,0,0) to (0,0,10), the point
    /// (3,0,14) gives t = 1.4, clamped to 1, and a distance of 5. The small floor avoids dividing
    /// by zero when a and b coincide.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
