using KartRace.Engine.Maths;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

/// <summary>A world's engine, top speed and grip for human and computer karts, before the vehicle type.</summary>
public readonly record struct WorldTuning(
    float HumanPower, float HumanMaxSpeed, float HumanGrip,
    float ComputerPower, float ComputerMaxSpeed, float ComputerGrip);

/// <summary>How a vehicle type scales the world's tuning.</summary>
public readonly record struct VehicleFactors(float Power, float MaxSpeed, float TurnSpeed);

/// <summary>
/// The values the tuning writes on a kart. <see cref="MassFactor"/> scales the body's mass while the forces keep
/// using the full <c>carMass</c>, which makes computer karts livelier.
/// </summary>
public readonly record struct KartSetup(float power, float maxSpeed, float carGrip, float turnSpeed, float MassFactor = 1f);

/// <summary>The start tuning of a kart: by world and kind (human or computer), then by vehicle type.</summary>
public static class KartTuning
{
    public const float HumanTurnSpeed = 90f, ComputerTurnSpeed = 140f;

    /// <summary>Per world, World_1 first.</summary>
    public static readonly IReadOnlyList<WorldTuning> Worlds = new WorldTuning[]
    {
        new(900, 90, 1000, 900, 90, 1000),
        new(1100, 90, 1200, 1000, 95, 1000),
        new(1050, 100, 1000, 1000, 105, 1000),
        new(1050, 100, 1000, 800, 80, 900),
        new(1250, 110, 1000, 1000, 105, 1050),
        new(1000, 120, 1300, 1350, 120, 1250),
    };

    /// <summary>The time trial's own human tuning, the same in every world.</summary>
    public static readonly KartSetup TimeTrialHuman = new(1000f, 80f, 1500f, HumanTurnSpeed * 1.25f);

    /// <summary>By <c>CarIndex</c>: 1 ATV, 2 kart, 3 racer.</summary>
    public static VehicleFactors ForVehicle(int carIndex) => carIndex switch
    {
        2 => new VehicleFactors(0.6f, 1.5f, 0.7f),
        3 => new VehicleFactors(1.5f, 1f, 0.8f),
        _ => new VehicleFactors(1f, 1f, 1f),
    };

    public static WorldTuning ForWorld(GameManager.EnvironmentType world) =>
        Worlds[Math.Clamp((int)world, 0, Worlds.Count - 1)];

    /// <summary>A human kart (local or remote) after the world table and the mode.</summary>
    public static KartSetup Human(GameManager.EnvironmentType world, GameManager.levelMode mode)
    {
        var w = ForWorld(world);
        var setup = mode == GameManager.levelMode.timeTrial
            ? TimeTrialHuman
            : new KartSetup(w.HumanPower, w.HumanMaxSpeed, w.HumanGrip, HumanTurnSpeed);
        return setup with { turnSpeed = setup.turnSpeed * 1.4f };
    }

    /// <summary>A computer kart: the world table, randomised downward, at half the mass.</summary>
    public static KartSetup Computer(GameManager.EnvironmentType world, Rng rng) => Computer(world, rng, ComputerRules.Normal);

    /// <summary>A computer kart with the draws taken from a difficulty's bands (in the same order at every difficulty).</summary>
    public static KartSetup Computer(GameManager.EnvironmentType world, Rng rng, ComputerRules rules)
    {
        var w = ForWorld(world);
        // Named arguments are evaluated as written: power is drawn first, then top speed, then turning.
        return new KartSetup(
            power: w.ComputerPower * rules.PowerDraw.Draw(rng) * 0.5f,
            maxSpeed: w.ComputerMaxSpeed * rules.MaxSpeedDraw.Draw(rng) * 0.85f,
            carGrip: w.ComputerGrip,
            turnSpeed: ComputerTurnSpeed * rules.TurnDraw.Draw(rng) * 0.5f,
            MassFactor: 0.5f);
    }

    /// <summary>The vehicle type's factors, then the power boost every kart gets.</summary>
    public static KartSetup WithVehicle(KartSetup setup, int carIndex)
    {
        var f = ForVehicle(carIndex);
        return setup with
        {
            power = setup.power * f.Power * 2.5f,
            maxSpeed = setup.maxSpeed * f.MaxSpeed,
            turnSpeed = setup.turnSpeed * f.TurnSpeed,
        };
    }
}
