using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>
/// World 6, the neon city: levels 26 to 30 on street outlines with rounded corners, each from its own spline
/// ("Level{n}_Spline"). No level here is mirrored: the world has no mirrored scenery.
/// </summary>
public static class CityLevels
{
    public static readonly LevelContent[] All =
    {
        ValleyLevels.Career(26, GameManager.levelMode.circuit, laps: 3),
        ValleyLevels.Career(27, GameManager.levelMode.race, laps: 1),
        ValleyLevels.Career(28, GameManager.levelMode.circuit, laps: 2, reverse: true),
        ValleyLevels.Career(29, GameManager.levelMode.race, laps: 1, reverse: true),
        ValleyLevels.Career(30, GameManager.levelMode.circuit, laps: 3),
    };
}
