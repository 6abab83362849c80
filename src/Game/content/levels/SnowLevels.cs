using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>
/// World 3, the snow mountains: levels 11 to 15, each laid out from its own spline ("Level{n}_Spline"). No level
/// here is mirrored: the world has no mirrored scenery.
/// </summary>
public static class SnowLevels
{
    public static readonly LevelContent[] All =
    {
        ValleyLevels.Career(11, GameManager.levelMode.circuit, laps: 3),
        ValleyLevels.Career(12, GameManager.levelMode.race, laps: 1),
        ValleyLevels.Career(13, GameManager.levelMode.circuit, laps: 2, reverse: true),
        ValleyLevels.Career(14, GameManager.levelMode.race, laps: 1, reverse: true),
        ValleyLevels.Career(15, GameManager.levelMode.circuit, laps: 2),
    };
}
