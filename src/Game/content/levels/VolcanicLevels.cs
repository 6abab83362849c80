using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>
/// World 4, the volcanic night: levels 16 to 20, each laid out from its own spline ("Level{n}_Spline"). No level
/// here is mirrored: the world has no mirrored scenery.
/// </summary>
public static class VolcanicLevels
{
    public static readonly LevelContent[] All =
    {
        ValleyLevels.Career(16, GameManager.levelMode.circuit, laps: 3),
        ValleyLevels.Career(17, GameManager.levelMode.race, laps: 1, reverse: true),
        ValleyLevels.Career(18, GameManager.levelMode.circuit, laps: 2),
        ValleyLevels.Career(19, GameManager.levelMode.race, laps: 1),
        ValleyLevels.Career(20, GameManager.levelMode.circuit, laps: 3, reverse: true),
    };
}
