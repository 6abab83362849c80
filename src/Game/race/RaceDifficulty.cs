using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Race;

/// <summary>
/// The difficulty races run at: the command line's choice for this run, else the stored setting. A race takes its
/// rules once, as its scene is built, so changing the setting mid-race changes the next race.
/// </summary>
public static class RaceDifficulty
{
    /// <summary>From <c>--difficulty</c> (or a benchmark); outlives engine resets. Null: the stored setting.</summary>
    public static Difficulty? Override { get; set; }

    /// <summary>What the next race will run at.</summary>
    public static Difficulty Chosen => Override ?? DifficultyNames.FromStored(PlayerKeys.Difficulty.Get());

    /// <summary>The player's choice in a menu: stored, and it replaces the command line's for the rest of the run.</summary>
    public static void Choose(Difficulty difficulty)
    {
        Override = null;
        PlayerKeys.Difficulty.Set((int)difficulty);
    }

    /// <summary>The computer karts' rules of the race being run.</summary>
    public static ComputerRules Active { get; private set; } = ComputerRules.Normal;

    /// <summary>A race scene is being built: its computer karts follow the chosen difficulty.</summary>
    public static void BeginRace() => Active = ComputerRules.For(Chosen);

    /// <summary>Back to the start value (engine resets).</summary>
    public static void Reset() => Active = ComputerRules.Normal;
}
