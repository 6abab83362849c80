namespace KartRace.Game.Kart;

/// <summary>How hard the computer karts race. The stored number is the enum's value; Normal is the game's own rules.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
    Expert = 3,
}

/// <summary>The names a player reads and types.</summary>
public static class DifficultyNames
{
    /// <summary>By value: the settings page and the career page show these.</summary>
    public static readonly string[] Labels = { "EASY", "NORMAL", "HARD", "EXPERT" };

    /// <summary>A stored number that is no difficulty reads as Normal.</summary>
    public static Difficulty FromStored(int value) =>
        value is >= (int)Difficulty.Easy and <= (int)Difficulty.Expert ? (Difficulty)value : Difficulty.Normal;

    /// <summary>"easy", "normal", "hard" or "expert" in any case; anything else is refused.</summary>
    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "easy": difficulty = Difficulty.Easy; return true;
            case "normal": difficulty = Difficulty.Normal; return true;
            case "hard": difficulty = Difficulty.Hard; return true;
            case "expert": difficulty = Difficulty.Expert; return true;
            default: difficulty = Difficulty.Normal; return false;
        }
    }

    public static string Label(Difficulty difficulty) => Labels[(int)FromStored((int)difficulty)];
}
