using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Game.Content.Frontend;

namespace KartRace.Game.Content;

/// <summary>Registers the game's scenes by build index, its content (track points, templates) by name, and its reset with the engine's.</summary>
public static class GameScenes
{
    private static readonly LevelContent[] Levels = LevelTable.All;

    public static IReadOnlyList<LevelContent> RaceLevels => Levels;

    public static void RegisterAll()
    {
        GameReset.Register();
        TextResources.AddEmbedded(typeof(GameScenes).Assembly);
        RaceTemplates.Register();
        RoadPieces.Register(Worlds.WorldTable.GreenValley.Palette);
        ItemTemplates.Register();
        RaceScene.RegisterScenery();
        Frontend.BonusBreakProvider.Register();
        for (int i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            SceneManager.Register(level.BuildIndex, level.SceneName, scene => RaceScene.Build(level));
        }
        RaceScene.RegisterOnline();
        SceneManager.Register(RaceScene.OnlineBuildIndex, RaceScene.OnlineSceneName, scene => RaceScene.BuildOnline());
        // After the levels: the career panel lists the levels that have a scene.
        ItemsShowcase.Register();
        FrontEndScene.Register();
    }

    public static LevelContent? Level(int buildIndex)
    {
        for (int i = 0; i < Levels.Length; i++)
        {
            if (Levels[i].BuildIndex == buildIndex) return Levels[i];
        }
        return null;
    }
}
