using KartRace.Game.Race;
using KartRace.RaceBots;

namespace KartRace.Game.Content;

/// <summary>
/// The online level set as race levels of scene 34: one per entry of the set the game shares with the bots, each a
/// circuit on its own points file in its own world's look.
/// </summary>
public static class OnlineLevels
{
    public static readonly LevelContent[] All = Build();

    /// <summary>The level of index <paramref name="index"/> of the set, wrapped into it.</summary>
    public static LevelContent At(int index) => All[((index % All.Length) + All.Length) % All.Length];

    private static LevelContent[] Build()
    {
        var levels = new LevelContent[OnlineTracks.All.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var track = OnlineTracks.All[i];
            levels[i] = new LevelContent(RaceScene.OnlineBuildIndex, RaceScene.OnlineSceneName, track.World,
                GameManager.levelMode.circuit, LevelNumber: 1, PointsFile: track.PointsResource, Laps: track.Laps,
                Karts: 1, Reverse: track.Reverse, Online: true);
        }
        return levels;
    }
}
