using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Kart;

/// <summary>A closed interval a uniform draw is taken from.</summary>
public readonly record struct DrawRange(float Min, float Max)
{
    public float Draw(Rng rng) => rng.NextRange(Min, Max);
}

/// <summary>
/// What a difficulty changes about the computer karts, and nothing else: the bands of their random downward
/// tuning, the catch-up cap's reading of the player's place, the vehicle types on the grid and their line through
/// curves. <see cref="Normal"/> is the game's own rules, draw for draw.
/// </summary>
public sealed record ComputerRules
{
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;

    /// <summary>Bands of the draws that scale the world's top speed, power and turning down (or up).</summary>
    public DrawRange MaxSpeedDraw { get; init; } = new(0.75f, 0.98f);
    public DrawRange PowerDraw { get; init; } = new(0.75f, 1.6f);
    public DrawRange TurnDraw { get; init; } = new(0.5f, 1.25f);

    /// <summary>The cap's factor is <c>CatchUpBase - CatchUpStrength × place / 10</c>, never below <c>CatchUpFloor</c>.</summary>
    public float CatchUpBase { get; init; } = 1.35f;
    public float CatchUpStrength { get; init; } = 1f;
    public float CatchUpFloor { get; init; } = 0.75f;

    /// <summary>
    /// Added to the cap's factor for a kart behind the player and taken from it for one ahead: the cap follows the
    /// player's place in the field, so the pack stays round the player instead of spreading out behind the leader.
    /// </summary>
    public float PlayerPull { get; init; }

    /// <summary>Vehicle types of the computer karts by grid slot, repeating; null: the slot's place in the three types.</summary>
    public int[]? VehicleMix { get; init; }

    /// <summary>Target scatter: a whole number in [min, max).</summary>
    public int ScatterMin { get; init; } = ComputerDriver.ScatterMin;
    public int ScatterMaxExclusive { get; init; } = ComputerDriver.ScatterMaxExclusive;

    /// <summary>How far toward the point after its next one a kart aims, 0 to 1: above 0 it cuts into the curves.</summary>
    public float LineLookAhead { get; init; }

    public static readonly ComputerRules Normal = new();

    /// <summary>Slower and weaker karts whose cap reads the player's place as at Normal, from a lower base.</summary>
    public static readonly ComputerRules Easy = new()
    {
        Difficulty = Difficulty.Easy,
        MaxSpeedDraw = new(0.6f, 0.8f),
        PowerDraw = new(0.6f, 1.2f),
        CatchUpBase = 0.9f,
        CatchUpFloor = 0.6f,
    };

    /// <summary>
    /// Karts close to their best, all of one type, on a tighter line; the cap follows the player's place half as
    /// strongly and pulls the field round the player, so the thrown items do not string it out behind the leader.
    /// </summary>
    public static readonly ComputerRules Hard = new()
    {
        Difficulty = Difficulty.Hard,
        MaxSpeedDraw = new(0.9f, 0.98f),
        PowerDraw = new(1.2f, 1.6f),
        TurnDraw = new(0.9f, 1.25f),
        CatchUpStrength = 0.5f,
        CatchUpFloor = 0.9f,
        PlayerPull = 0.2f,
        VehicleMix = new[] { 0 },
        ScatterMin = -4,
        ScatterMaxExclusive = 5,
        LineLookAhead = 0.3f,
    };

    /// <summary>
    /// Hard with the racer type throughout, tighter bands, a line deeper into the curves and a cap high enough that
    /// the karts ahead of the player, slowed by the pull, still run at a human kart's top speed.
    /// </summary>
    public static readonly ComputerRules Expert = Hard with
    {
        Difficulty = Difficulty.Expert,
        MaxSpeedDraw = new(0.92f, 0.98f),
        PowerDraw = new(1.3f, 1.6f),
        CatchUpBase = 1.6f,
        CatchUpFloor = 1.1f,
        PlayerPull = 0.15f,
        VehicleMix = new[] { 2 },
        ScatterMin = -3,
        ScatterMaxExclusive = 4,
        LineLookAhead = 0.4f,
    };

    public static ComputerRules For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        Difficulty.Expert => Expert,
        _ => Normal,
    };

    /// <summary>The cap's factor for the player's place (0 before the first place is known).</summary>
    public float CatchUpFactor(int playerPosition) =>
        MathF.Max(CatchUpFloor, CatchUpBase - CatchUpStrength * (playerPosition / 10f));

    /// <summary>The factor for a kart ahead of the player (<paramref name="againstPlayer"/> 1), behind it (-1) or level (0).</summary>
    public float CatchUpFactor(int playerPosition, int againstPlayer)
    {
        float factor = CatchUpFactor(playerPosition);
        return PlayerPull == 0f || againstPlayer == 0 ? factor : factor - PlayerPull * Math.Sign(againstPlayer);
    }

    /// <summary>The vehicle type a computer kart on grid slot <paramref name="gridSlot"/> is built as.</summary>
    public int VehicleForSlot(int gridSlot, int vehicleTypes)
    {
        int slot = Math.Max(0, gridSlot);
        if (VehicleMix is not { Length: > 0 } mix) return slot % vehicleTypes;
        return Math.Clamp(mix[slot % mix.Length], 0, vehicleTypes - 1);
    }

    public int Scatter(Rng rng) => rng.NextRange(ScatterMin, ScatterMaxExclusive);

    /// <summary>Where a kart aims for point <paramref name="index"/>: on it, or part way on to the point after.</summary>
    public Vector3 LinePoint(List<Vector3> points, int index)
    {
        var at = ComputerDriver.PointAt(points, index);
        if (LineLookAhead <= 0f) return at;
        return Vector3.Lerp(at, ComputerDriver.PointAt(points, index + 1), LineLookAhead);
    }
}
