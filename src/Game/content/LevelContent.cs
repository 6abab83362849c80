using KartRace.Game.Content.Worlds;
using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>The authored set-up of one race level: what its scene builder puts in the race controller and on the track.</summary>
public sealed record LevelContent(
    int BuildIndex,
    string SceneName,
    int WorldNumber,
    GameManager.levelMode Mode,
    int LevelNumber,
    string PointsFile,
    int Laps = 3,
    int Karts = 6,
    bool Reverse = false,
    bool Mirrored = false,
    bool Online = false,
    ImageLevel? Image = null)
{
    /// <summary>An image-built level runs from a start to a finish: its track does not close into a loop.</summary>
    public bool OpenTrack => Image is not null;

    /// <summary>A level's own points resource: the scene name followed by "_Puntos".</summary>
    public static string PointsOf(string sceneName) => sceneName + RaceObjectNames.PointsSuffix;

    /// <summary>The level's world: its look, scenery and music, all from the one authored number.</summary>
    public WorldLook Look => WorldTable.Get(WorldNumber);

    /// <summary>The race controller's world, derived from the authored number.</summary>
    public GameManager.EnvironmentType World => Look.Environment;

    /// <summary>
    /// The later worlds lay their career tracks out as a spline mesh instead of reading a points file; every
    /// online level reads its points file, whatever world it looks like.
    /// </summary>
    public bool FromSpline => !Online && World > GameManager.EnvironmentType.World_2;

    /// <summary>The text resource the track is authored in: the points file, or the spline's nodes ("<scene>_Spline").</summary>
    public string TrackResource => FromSpline ? SceneName + SplineSuffix : PointsFile;

    public const string SplineSuffix = "_Spline";

    /// <summary>The green valley loop's points (tracks/Level1_Puntos.txt).</summary>
    public const string ValleyPoints = "Level1" + RaceObjectNames.PointsSuffix;

    /// <summary>Career level 1 of the green valley: a three-lap circuit against five computer karts.</summary>
    public static readonly LevelContent Level1 = new(1, "Level1", WorldNumber: 1,
        GameManager.levelMode.circuit, LevelNumber: 1, PointsFile: ValleyPoints);

    /// <summary>
    /// Career level 2 of the green valley: a race down a winding valley road from the start to its last point, the
    /// rule whose finish is read from the last point passed; the road is image-built.
    /// </summary>
    public static readonly LevelContent Level2 = new(2, "Level2", WorldNumber: 1,
        GameManager.levelMode.race, LevelNumber: 2, PointsFile: PointsOf("Level2"), Laps: 1, Image: ImageLevel.Level2);

    /// <summary>The time trial: a valley loop of its own, three laps against the clock, with five computer karts to pace the player.</summary>
    public static readonly LevelContent TimeTrial = new(31, "TimeTrial", WorldNumber: 1,
        GameManager.levelMode.timeTrial, LevelNumber: 1, PointsFile: PointsOf("TimeTrial"));
}
