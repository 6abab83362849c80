namespace KartRace.Game.Race;

/// <summary>
/// Stands in for the race clock until the real one is in this tree (the project drops this file then): only
/// the elapsed race time the finish reads.
/// </summary>
public static class Chronometer
{
    /// <summary>Elapsed race time in seconds.</summary>
    public static float tiempo;
}
