namespace KartRace.Game.Content;

/// <summary>Every race level with a scene, world by world; each world's levels live in a file of their own.</summary>
public static class LevelTable
{
    public static readonly LevelContent[] All = Concat(
        ValleyLevels.All,
        CanyonLevels.All,
        SnowLevels.All,
        VolcanicLevels.All,
        CoastLevels.All,
        CityLevels.All,
        new[] { LevelContent.TimeTrial });

    private static LevelContent[] Concat(params LevelContent[][] parts) => parts.SelectMany(p => p).ToArray();
}
