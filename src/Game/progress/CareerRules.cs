using System.Globalization;

namespace KartRace.Game.Progress;

/// <summary>A career level as the level grid shows it.</summary>
public enum LevelLock { Locked, Open, Won }

/// <summary>One level of the grid: its lock and the stars of its best place (0 to 3).</summary>
public readonly record struct GridLevel(int Number, LevelLock Lock, int Stars);

/// <summary>
/// The career's reading of the player's keys: which levels are locked, open or won, the stars of a place, the
/// level a player continues with, the world the carousel opens on, and the skip. Career levels are numbered 1 to 30.
/// </summary>
public static class CareerRules
{
    public const int Levels = CareerRecords.Worlds * CareerRecords.LevelsPerWorld;

    /// <summary>Level 26, the first of world 6, is open from the start.</summary>
    public const int AlwaysOpenWorld6Level = 26;

    /// <summary>Stars for a best place: 3 for first, 2 for second, 1 for third, none otherwise (no result included).</summary>
    public static int Stars(int place) => place switch { 1 => 3, 2 => 2, 3 => 1, _ => 0 };

    public static int StarsOf(int levelNumber)
    {
        var (w, l) = PlayerKeys.CareerLevel(levelNumber);
        return Stars(PlayerKeys.World_Place(w, l).Get());
    }

    /// <summary>A level counts as won once its best place is stored (any value above 0).</summary>
    public static bool IsWon(int levelNumber)
    {
        var (w, l) = PlayerKeys.CareerLevel(levelNumber);
        return PlayerKeys.World_Place(w, l).Get(PlayerKeys.NoPlaceForGrid) > 0;
    }

    /// <summary>
    /// The grid's lock: level 1 and level 26 are always open; any other level opens once the level before it is won.
    /// </summary>
    public static GridLevel Grid(int levelNumber)
    {
        bool open = levelNumber == 1 || levelNumber == AlwaysOpenWorld6Level || IsWon(levelNumber - 1);
        var state = !open ? LevelLock.Locked : IsWon(levelNumber) ? LevelLock.Won : LevelLock.Open;
        return new GridLevel(levelNumber, state, state == LevelLock.Locked ? 0 : StarsOf(levelNumber));
    }

    /// <summary>Highest level won in a world as the carousel reads it: worlds 2 to 5 read -1 (closed) when absent.</summary>
    public static int Completed(int world) => PlayerKeys.World_Levels(world).Get(PlayerKeys.WorldLevelsAbsentForCarousel(world));

    /// <summary>The carousel's lock: level i (1-5) of a world is playable when the world's progress reaches i - 1.</summary>
    public static bool CarouselOpen(int world, int level) => level - 1 <= Completed(world);

    /// <summary>
    /// The level a player continues with: the highest playable level of worlds 1 to 5, so world 6's always-open
    /// first level does not pull a new player to the end; once world 5 is done, world 6 counts too.
    /// </summary>
    public static int Frontier()
    {
        int lastWorld = Completed(CareerRecords.Worlds - 1) >= CareerRecords.LevelsPerWorld ? CareerRecords.Worlds : CareerRecords.Worlds - 1;
        int latest = 0;
        for (int w = 1; w <= lastWorld; w++)
        {
            for (int l = 1; l <= CareerRecords.LevelsPerWorld; l++)
            {
                if (CarouselOpen(w, l)) latest = Math.Max(latest, (w - 1) * CareerRecords.LevelsPerWorld + l);
            }
        }
        return Math.Max(latest, 1);
    }

    /// <summary>The world page (0 to 5) the carousel opens on: the frontier's.</summary>
    public static int OpeningWorld() => (Frontier() - 1) / CareerRecords.LevelsPerWorld;

    /// <summary>The grid's level codes ("11" to "65"): world and level digits of each level in grid order.</summary>
    public static string[] DefaultLevelNumbers()
    {
        var codes = new string[Levels];
        for (int n = 1; n <= Levels; n++) codes[n - 1] = Code(n);
        return codes;
    }

    public static string Code(int levelNumber)
    {
        var (w, l) = PlayerKeys.CareerLevel(levelNumber);
        return w.ToString(CultureInfo.InvariantCulture) + l.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What is wrong with a grid's level codes: each must be the code of the toggle at its place.</summary>
    public static List<string> LevelNumberProblems(IReadOnlyList<string> codes, int toggles)
    {
        var problems = new List<string>();
        if (toggles != Levels) problems.Add($"level grid: {toggles} toggles, expected {Levels}");
        if (codes.Count != toggles) problems.Add($"level codes: {codes.Count} for {toggles} toggles");
        for (int i = 0; i < codes.Count && i < Levels; i++)
        {
            if (codes[i] != Code(i + 1)) problems.Add($"level code {i + 1}: \"{codes[i]}\", expected \"{Code(i + 1)}\"");
        }
        return problems;
    }

    /// <summary>The level a skip would pass: the first not yet won among levels 1 to 29; 0 when there is none.</summary>
    public static int SkipTarget()
    {
        for (int n = 1; n < Levels; n++)
        {
            if (!IsWon(n)) return n;
        }
        return 0;
    }

    /// <summary>
    /// Passes the first level not yet won as a first place and saves; false when nothing can be skipped. Only
    /// the level's best place is written: the carousel's world progress comes with real wins.
    /// </summary>
    public static bool Skip()
    {
        int n = SkipTarget();
        if (n == 0) return false;
        var (w, l) = PlayerKeys.CareerLevel(n);
        PlayerKeys.World_Place(w, l).Set(1);
        PlayerKeys.Save();
        return true;
    }

    /// <summary>
    /// The carousel's reset: skins back to 0, world 1 open with its first level and world 2 closed again (-1,
    /// which every reader takes as closed; 0 would open it); then saved.
    /// </summary>
    public static void ResetCarousel()
    {
        PlayerKeys.Selected_Player_Skin.Set(0);
        PlayerKeys.Selected_ATV_Skin.Set(0);
        PlayerKeys.World_Levels(1).Set(0);
        PlayerKeys.World_Levels(2).Set(-1);
        PlayerKeys.Save();
    }
}
