using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>World 1, the green valley: levels 1 to 5, each on its own loop.</summary>
public static class ValleyLevels
{
    public static readonly LevelContent Level3 = Career(3, GameManager.levelMode.circuit, laps: 2, mirrored: true);
    public static readonly LevelContent Level4 = Career(4, GameManager.levelMode.race, laps: 1, reverse: true);
    public static readonly LevelContent Level5 = Career(5, GameManager.levelMode.circuit, laps: 3, reverse: true);

    public static readonly LevelContent[] All = { LevelContent.Level1, LevelContent.Level2, Level3, Level4, Level5 };

    /// <summary>Career level <paramref name="n"/> at build index n on its own "Level{n}_Puntos" loop.</summary>
    public static LevelContent Career(int n, GameManager.levelMode mode, int laps, bool reverse = false, bool mirrored = false)
    {
        string scene = "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new LevelContent(n, scene, WorldNumber: (n - 1) / 5 + 1, mode, LevelNumber: n, LevelContent.PointsOf(scene),
            Laps: laps, Reverse: reverse, Mirrored: mirrored);
    }
}
