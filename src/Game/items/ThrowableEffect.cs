using KartRace.Engine.Maths;
using KartRace.Engine.Timing;

namespace KartRace.Game.Items;

/// <summary>A computer kart's thrower: a stone or a bomb after <see cref="timeDelay"/> seconds of racing, then every 10 s of racing.</summary>
public sealed class ThrowableEffect : KartAttacks
{
    /// <summary>Seconds of racing before the first throw.</summary>
    public int timeDelay = 8;
    /// <summary>A throw is due.</summary>
    public bool AICheck;

    /// <summary>Draws the kind thrown; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    /// <summary>Throws made so far.</summary>
    public int Throws { get; private set; }

    private float _untilThrow = -1f;

    protected override void RaceStep()
    {
        // The clock runs only while the kart races: nothing is thrown on the grid, after the finish or in a pause.
        if (!Racing) return;
        if (_untilThrow < 0f) _untilThrow = timeDelay;
        _untilThrow -= Time.deltaTime;
        if (_untilThrow <= 0f) AICheck = true;
        if (!AICheck) return;
        // Computer karts throw stones and bombs, never oil.
        Throw(Random.NextRange(0, 2));
        Throws++;
        AICheck = false;
        _untilThrow = AttackItems.ComputerInterval;
    }
}
