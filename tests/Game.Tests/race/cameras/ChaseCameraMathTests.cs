/*
 * Feeds hand-made headings, velocities and a 1/60 s step straight to ChaseCameraMath, with no
 * scene or host, and compares the results as yaw in degrees.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race.Cameras;

namespace KartRace.Game.Tests.Race.Cameras;

public class ChaseCameraMathTests
{
    [Theory]
    [InlineData(0f, -30f, 0f)]
    [InlineData(0.3f, -30f, 0.2f)]
    [InlineData(0f, -0.00001f, 0f)]
    public void ChaseRotation_FallingStraightDown_StaysLevelOnTheHeading(float vx, float vy, float vz)
    {
        var current = Quat.Euler(0, 40, 0);
        // The second row leaves a horizontal speed of about 0.36 against a fall of 30, too little
        // to pull the yaw off the 40-degree heading.
        var next = ChaseCameraMath.ChaseRotation(current, 40f, new Vector3(vx, vy, vz), 90f, 1f / 60f);
        Assert.True(ChaseCameraMath.IsFinite(next));
        Assert.Equal(40f, ChaseCameraMath.YawRadians(next) * Mathf.Rad2Deg, 1);
    }

    [Fact]
    public void ChaseRotation_AtRest_SnapsToTheKartsHeading()
    {
        var next = ChaseCameraMath.ChaseRotation(Quat.Euler(0, 170, 0), 10f, Vector3.Zero, 90f, 1f / 60f);
        Assert.Equal(10f, ChaseCameraMath.YawRadians(next) * Mathf.Rad2Deg, 2);
    }

    [Fact]
    public void ChaseRotation_AtTopSpeed_SwingsTowardTheTravel()
    {
        // Kart heading +z but sliding along +x at top speed: the camera turns toward +x over time.
        var rot = Quat.Euler(0, 0, 0);
        // Each result is fed back in, so the 120 steps add up to two seconds of turning.
        for (int i = 0; i < 120; i++) rot = ChaseCameraMath.ChaseRotation(rot, 0f, new Vector3(90, 0, 0), 90f, 1f / 60f);
        Assert.Equal(90f, ChaseCameraMath.YawRadians(rot) * Mathf.Rad2Deg, 0);
        var half = Quat.Euler(0, 0, 0);
        // Ten seconds at half the top speed test where the yaw settles: part of the way to the
        // travel, not all of it.
        for (int i = 0; i < 600; i++) half = ChaseCameraMath.ChaseRotation(half, 0f, new Vector3(45, 0, 0), 90f, 1f / 60f);
        float yaw = ChaseCameraMath.YawRadians(half) * Mathf.Rad2Deg;
        Assert.InRange(yaw, 30f, 60f);
    }

    [Fact]
    public void Seat_IsAboveAndBehind_AlongTheYaw()
    {
        // A yaw of 90 degrees faces +x, so sitting 12 behind takes x from 10 to -2 and leaves z
        // alone, while y rises 5.5 from 2.
        var seat = ChaseCameraMath.Seat(new Vector3(10, 2, 10), MathF.PI / 2f, 12f);
        Assert.Equal(-2f, seat.X, 3);
        Assert.Equal(7.5f, seat.Y, 3);
        Assert.Equal(10f, seat.Z, 3);
    }
}
