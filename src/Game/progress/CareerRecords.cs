namespace KartRace.Game.Progress;

/// <summary>
/// What a won race or a skip leaves in the player's state: coins, the best place of the level, the levels and
/// worlds it opens, and the best place and time of the level scene. Every write goes through <see cref="PlayerKeys"/>.
/// </summary>
public static class CareerRecords
{
    public const int Worlds = 6, LevelsPerWorld = 5;

    /// <summary>The caption of a finish of the last level of the last world.</summary>
    public const string GameCompleteCaption = "Game Complete!";

    /// <summary>Pays the win and keeps the most coins ever collected in one won race.</summary>
    public static void PayWin(int rewardWin, int coinsCollected)
    {
        PlayerKeys.Current_Money.Add(rewardWin);
        if (PlayerKeys.ZiviCoinsCollected.Get() < coinsCollected) PlayerKeys.ZiviCoinsCollected.Set(coinsCollected);
    }

    /// <summary>
    /// Records a won level of a world: its best place when <paramref name="place"/> beats it, and the opening of
    /// the next level (and world). True when this is the last level of the last world.
    /// </summary>
    public static bool RecordWorldWin(int world, int levelNumber, int place)
    {
        if (!IsCareerLevel(world, levelNumber)) return false;
        var best = PlayerKeys.World_Place(world, levelNumber);
        if (place < best.Get()) best.Set(place);
        OpenAfter(world, levelNumber);
        return IsLastLevel(world, levelNumber);
    }

    /// <summary>Keeps the best place and time of a level scene.</summary>
    public static void RecordSceneBest(string sceneName, int place, float seconds)
    {
        RecordScenePlace(sceneName, place);
        var time = PlayerKeys.SceneTime(sceneName);
        float best = time.Get();
        // A damaged save holding NaN would otherwise refuse every time for good.
        if (float.IsFinite(seconds) && seconds >= 0f && (seconds < best || float.IsNaN(best))) time.Set(seconds);
    }

    /// <summary>Keeps the best place of a level scene.</summary>
    public static void RecordScenePlace(string sceneName, int place)
    {
        var best = PlayerKeys.ScenePlace(sceneName);
        if (place < best.Get()) best.Set(place);
    }

    public static bool IsLastLevel(int world, int levelNumber) => world == Worlds && levelNumber == LevelsPerWorld;

    private static bool IsCareerLevel(int world, int levelNumber) =>
        world is >= 1 and <= Worlds && levelNumber is >= 1 and <= LevelsPerWorld;

    /// <summary>
    /// Raises the world's highest won level; winning its fifth level opens the next world. An open or further
    /// progressed next world is left alone, so replaying a fifth level never takes progress away.
    /// </summary>
    private static void OpenAfter(int world, int levelNumber)
    {
        var highest = PlayerKeys.World_Levels(world);
        if (highest.Get() < levelNumber) highest.Set(levelNumber);
        if (levelNumber != LevelsPerWorld || world >= Worlds) return;
        var next = PlayerKeys.World_Levels(world + 1);
        if (next.Get(-1) < 0) next.Set(0);
    }
}
