/*
 * Career derives scene, points file and world from the level number: 6 and 10 both give (n - 1) /
 * 5 + 1 = 2 in whole-number division.
 */
using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>World 2, the desert canyon: levels 6 to 10, each on its own loop.</summary>
public static class CanyonLevels
{
    /// <summary>
    /// LevelTable joins this array after the valley's, keeping this order.
    /// </summary>
    public static readonly LevelContent[] All =
    {
        ValleyLevels.Career(6, GameManager.levelMode.circuit, laps: 3),
        ValleyLevels.Career(7, GameManager.levelMode.race, laps: 1),
        ValleyLevels.Career(8, GameManager.levelMode.circuit, laps: 2, reverse: true),
        ValleyLevels.Career(9, GameManager.levelMode.race, laps: 1, mirrored: true),
        ValleyLevels.Career(10, GameManager.levelMode.circuit, laps: 3, reverse: true, mirrored: true),
    };
}
