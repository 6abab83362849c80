using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>
/// World 5, the tropical coast: levels 21 to 25, each laid out from its own spline ("Level{n}_Spline"). No level
/// here is mirrored: the world has no mirrored scenery.
/// </summary>
public static class CoastLevels
{
    public static readonly LevelContent[] All =
    {
        ValleyLevels.Career(21, GameManager.levelMode.circuit, laps: 3),
        ValleyLevels.Career(22, GameManager.levelMode.race, laps: 1),
        ValleyLevels.Career(23, GameManager.levelMode.circuit, laps: 2, reverse: true),
        ValleyLevels.Career(24, GameManager.levelMode.race, laps: 1, reverse: true),
        ValleyLevels.Career(25, GameManager.levelMode.circuit, laps: 3, reverse: true),
    };
}
