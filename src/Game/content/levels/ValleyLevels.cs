namespace KartRace.Game.Content;

/// <summary>World 1, the green valley: levels 1 to 5.</summary>
public static class ValleyLevels
{
    public static readonly LevelContent[] All = { LevelContent.Level1, LevelContent.Level2 };
}
