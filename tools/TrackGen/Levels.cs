namespace KartRace.Tools.TrackGen;

/// <summary>A level's loop: the seed of its shape and its number of points, 50 units apart.</summary>
public sealed record LevelTrack(string Name, int Seed, int Points);

/// <summary>
/// Every generated level loop. Level 1's is the valley loop of seed 1; the rest, the online levels among them, are
/// drawn from seeds picked so each stays wider than a kart's full-lock turn. Level 2 is image-built (ImageLevels.cs).
/// </summary>
public static class LevelTracks
{
    public static readonly LevelTrack[] All =
    {
        new("Level1", 1, 100),
        new("Level3", 7, 130),
        new("Level4", 9, 250),
        new("Level5", 16, 95),
        new("Level6", 45, 100),
        new("Level7", 11, 240),
        new("Level8", 26, 140),
        new("Level9", 12, 230),
        new("Level10", 22, 110),
        new("TimeTrial", 35, 88),
        new("Online1", 63, 90),
        new("Online2", 99, 90),
        new("Online3", 59, 90),
    };
}
