/*
 * Checks KartMotion.Compute on its own, without a scene or physics: each test passes the tuning, a
 * velocity, a rotation and the inputs, and reads the forces from the result. Tests usually compare
 * two or three calls that differ in one argument, which shows how the result scales with it.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Kart;

public class KartMotionTests
{
    /// <summary>
    /// Top speed 90 puts the 5 percent mark at 4.5, and driftMin 0.5 halves the grip of 1000 at top
    /// speed.
    /// </summary>
    private static readonly KartDrive Drive = new(power: 2250f, maxSpeed: 90f, carGrip: 1000f, turnSpeed: 126f, driftMin: 0.5f, carMass: 1000f);

    [Fact]
    public void AtRest_NoTurn_AndGripIs100()
    {
        var m = KartMotion.Compute(Drive, Vector3.Zero, Quaternion.Identity, throttle: 1f, horizontal: 1f, dt: 0.02f);
        Assert.Equal(0f, m.mySpeed);
        Assert.Equal(Vector3.Zero, m.turnVec);
        Assert.Equal(100f, m.actualGrip);
        // Force is power times mass, so the mass cancels out in the acceleration.
        Assert.Equal(new Vector3(0, 0, 2250f * 1000f), m.engineForce);
    }

    [Fact]
    public void TurnTorque_StopsGrowingAt5PercentOfTopSpeed()
    {
        // 2.25 is half of 4.5 and must give half the torque, while 80 gives no more than 4.5 does.
        var slow = KartMotion.Compute(Drive, new Vector3(0, 0, 2.25f), Quaternion.Identity, 0f, 1f, 0.02f);
        var atShare = KartMotion.Compute(Drive, new Vector3(0, 0, 4.5f), Quaternion.Identity, 0f, 1f, 0.02f);
        var fast = KartMotion.Compute(Drive, new Vector3(0, 0, 80f), Quaternion.Identity, 0f, 1f, 0.02f);
        Assert.Equal(atShare.turnVec.Y / 2f, slow.turnVec.Y, 1);
        Assert.Equal(atShare.turnVec.Y, fast.turnVec.Y, 1);
        Assert.True(fast.turnVec.Y > 0f, "steering right turns clockwise seen from above (+y)");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void TurnTorque_FollowsTheSteering_AndTheMass(float horizontal)
    {
        var full = KartMotion.Compute(Drive, new Vector3(0, 0, 40f), Quaternion.Identity, 0f, 1f, 0.02f);
        var m = KartMotion.Compute(Drive, new Vector3(0, 0, 40f), Quaternion.Identity, 0f, horizontal, 0.02f);
        Assert.Equal(full.turnVec.Y * horizontal, m.turnVec.Y, 0);
        Assert.Equal(0f, m.turnVec.X);
        Assert.Equal(0f, m.turnVec.Z);
        // Twice the mass, twice the torque: every kart turns alike whatever it weighs.
        var heavy = KartMotion.Compute(Drive with { carMass = 2000f }, new Vector3(0, 0, 40f), Quaternion.Identity, 0f, horizontal, 0.02f);
        Assert.Equal(m.turnVec.Y * 2f, heavy.turnVec.Y, 0);
    }

    [Fact]
    public void Grip_PushesAgainstTheSlide_AndThinsWithSpeed()
    {
        // Heading +z, sliding to the right (+x) while moving forward.
        var slow = KartMotion.Compute(Drive, new Vector3(1, 0, 20), Quaternion.Identity, 0f, 0f, 0.02f);
        var top = KartMotion.Compute(Drive, new Vector3(1, 0, 90), Quaternion.Identity, 0f, 0f, 0.02f);
        Assert.True(slow.imp.X < 0f && top.imp.X < 0f);
        Assert.True(top.actualGrip < slow.actualGrip);
        // At about 90 the grip is down to 1000 × 0.5 = 500.
        Assert.Equal(1000f * 0.5f, top.actualGrip, 0);
        Assert.Equal(1f, top.slideSpeed, 3);
    }

    [Fact]
    public void EngineForce_StaysHorizontal_OnASlope()
    {
        var nose = Quat.Euler(-20f, 90f, 0f);
        var m = KartMotion.Compute(Drive, Vector3.Zero, nose, 1f, 0f, 0.02f);
        Assert.Equal(0f, m.engineForce.Y, 3);
        // The full length shows that the direction is levelled and then scaled back to 1; just
        // dropping the height would leave cos 20°, about 94 percent.
        Assert.Equal(2250f * 1000f, m.engineForce.Length(), 0);
        Assert.True(m.engineForce.X > 0f);
    }
}
