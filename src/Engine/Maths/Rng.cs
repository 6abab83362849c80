namespace KartRace.Engine.Maths;

/// <summary>
/// Seeded random numbers. <see cref="Range(int,int)"/> excludes its maximum; <see cref="Range(float,float)"/>
/// includes both ends. The static members share one generator that tests can reseed.
/// </summary>
public sealed class Rng
{
    private static Rng _shared = new(Environment.TickCount);
    private System.Random _random;

    public Rng(int seed) => _random = new System.Random(seed);

    /// <summary>
    /// Reseeds the shared generator in place so a run can be repeated: whoever holds <see cref="Shared"/> draws
    /// from the seeded sequence too, not from the generator it captured before.
    /// </summary>
    public static void InitState(int seed) => _shared._random = new System.Random(seed);

    public static Rng Shared => _shared;

    /// <summary>An int in [min, max); max &lt;= min gives min.</summary>
    public int NextRange(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float NextRange(float min, float max)
    {
        // Dividing by int.MaxValue - 1 over [0, int.MaxValue) reaches 1 exactly.
        float t = _random.Next(0, int.MaxValue) / (float)(int.MaxValue - 1);
        if (t > 1f) t = 1f;
        return min + (max - min) * t;
    }

    public float NextValue() => NextRange(0f, 1f);

    public static int Range(int min, int max) => _shared.NextRange(min, max);

    public static float Range(float min, float max) => _shared.NextRange(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => _shared.NextValue();
}
