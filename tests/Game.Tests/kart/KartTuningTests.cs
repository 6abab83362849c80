/*
 * Checks the numbers that KartTuning gives to human and computer karts. Human values depend on
 * world and mode and are then adjusted for the chosen vehicle, while computer values are drawn at
 * random and so are checked against bands.
 */
using KartRace.Engine.Maths;
using KartRace.Game.Kart;
using static KartRace.Game.Race.GameManager;

namespace KartRace.Game.Tests.Kart;

public class KartTuningTests
{
    /// <summary>
    /// The expected values are those after both steps, so a change in the world and mode table or
    /// in the vehicle adjustment shows up here. For vehicle 1 in World_1, time trial trades top
    /// speed (90 to 80) for power, grip and turning.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentType.World_1, levelMode.race, 1, 2250f, 90f, 1000f, 126f)]
    [InlineData(EnvironmentType.World_1, levelMode.timeTrial, 1, 2500f, 80f, 1500f, 157.5f)]
    [InlineData(EnvironmentType.World_5, levelMode.timeTrial, 1, 2500f, 80f, 1500f, 157.5f)]
    [InlineData(EnvironmentType.World_2, levelMode.circuit, 2, 1650f, 135f, 1200f, 88.2f)]
    [InlineData(EnvironmentType.World_6, levelMode.race, 3, 3750f, 120f, 1300f, 100.8f)]
    public void Human_ThenVehicle_GivesTheRaceValues(EnvironmentType world, levelMode mode, int carIndex,
        float power, float maxSpeed, float grip, float turn)
    {
        var s = KartTuning.WithVehicle(KartTuning.Human(world, mode), carIndex);
        Assert.Equal(power, s.power, 2);
        Assert.Equal(maxSpeed, s.maxSpeed, 2);
        Assert.Equal(grip, s.carGrip, 2);
        Assert.Equal(turn, s.turnSpeed, 2);
        Assert.Equal(1f, s.MassFactor);
    }

    [Fact]
    public void Computer_StaysWithinItsRandomBands_AtHalfMass()
    {
        // The fixed seed makes a failure repeatable, and the shared generator gives new draws on
        // each of the 200 passes.
        var rng = new Rng(7);
        for (int i = 0; i < 200; i++)
        {
            var s = KartTuning.Computer(EnvironmentType.World_1, rng);
            // The band is base × random factor × fixed scale: top speed runs from 90 × 0.75 × 0.85
            // = 57.4 to 90 × 0.98 × 0.85 = 75.0. The margin of 0.001 absorbs float rounding at the
            // ends.
            Assert.InRange(s.maxSpeed, 90f * 0.75f * 0.85f - 1e-3f, 90f * 0.98f * 0.85f + 1e-3f);
            Assert.InRange(s.power, 900f * 0.75f * 0.5f - 1e-3f, 900f * 1.6f * 0.5f + 1e-3f);
            Assert.InRange(s.turnSpeed, 140f * 0.5f * 0.5f - 1e-3f, 140f * 1.25f * 0.5f + 1e-3f);
            Assert.Equal(1000f, s.carGrip);
            Assert.Equal(0.5f, s.MassFactor);
        }
    }
}
