using System.Globalization;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.World;

/// <summary>
/// The builder of an image-built level (its object is "World"): lays the pieces of its pieces list end to end along
/// x, fills the turn table from the level image and makes sure the track point list exists.
/// </summary>
public sealed class createlevel : Behaviour
{
    public const string ObjectName = "World";
    public const string PiecesSuffix = "_Piezas";

    public LevelImage? levelImagen;
    /// <summary>Piece templates by name; piece n of the list is parts[n - 1].</summary>
    public string[] parts = Array.Empty<string>();
    public float turnsIntesity = 1f;
    public int laps = 1;
    public float Size = 1f;
    public int RealSize = 120;
    public bool shadows = true;
    public Color shadowColor = new(0.55f, 0.55f, 0.6f);
    public Color shadowColorTransparencia = new(0.75f, 0.75f, 0.8f);
    public string worldname = "";
    public string levelParts = "";

    public static createlevel? instance;
    public static string realWorldName = "";
    public static LevelImage? levelImageS;
    public static int lapsS = 1;
    public static float[]? tablar;

    /// <summary>The scene the builder started in: a shaper in another scene ignores it.</summary>
    public int SceneHandle { get; private set; } = -1;

    protected override void Awake()
    {
        // Before any piece starts: the pieces shape themselves from these in their own Start.
        realWorldName = worldname.Length > 0 ? worldname : SceneManager.GetActiveScene().name;
        instance = this;
        SceneHandle = SceneManager.GetActiveScene().buildIndex;
        EnsurePoints();
        lapsS = laps;
        levelImageS = levelImagen;
        tablar = levelImagen is null ? null : TerrainShaping.BuildTurnTable(levelImagen, turnsIntesity);
        PlacePieces(levelParts.Length > 0 ? levelParts : TextResources.Load(realWorldName + PiecesSuffix));
    }

    /// <summary>The builder and the race controller agree on one build of the list: the controller's, when there is one.</summary>
    private void EnsurePoints()
    {
        if (PlayerCar.pointList is not null) return;
        var gm = GameManager.gamemanager.IsAlive() ? GameManager.gamemanager : SceneObject.FindObjectOfType<GameManager>();
        if (gm is not null)
        {
            GameManager.pointsParent ??= new SceneObject(RaceObjectNames.PointsParent);
            gm.getlevelpoints(false, null);
            return;
        }
        var text = TextResources.Load(realWorldName + RaceObjectNames.PointsSuffix) ?? Race.Track.TrackPointSources.DefaultStraightTrackText();
        var lines = text.Split('\n');
        Log.Info(lines.Length.ToString(CultureInfo.InvariantCulture));
        var list = new List<Vector3>();
        var one = new List<Vector3>(1);
        for (int i = 1; i < lines.Length; i++)
        {
            one.Clear();
            if (Race.Track.TrackPointsParser.TryParse(lines[i], one, out _) && one.Count == 1) list.Add(one[0]);
        }
        PlayerCar.pointList = list;
    }

    /// <summary>Pieces go into slots RealSize x Size apart; a line that is no integer, or names no template, ends the placement.</summary>
    public int PlacePieces(string? list)
    {
        if (list is null) return 0;
        var lines = list.Split('\n');
        int placed = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (!int.TryParse(lines[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                if (i < lines.Length - 1 || lines[i].Trim().Length > 0) Log.Error($"Pieces list {realWorldName}{PiecesSuffix}: line {i + 1} is not a piece number; placement stops");
                return placed;
            }
            if (n <= 0) continue;
            if (n > parts.Length)
            {
                Log.Error($"Pieces list {realWorldName}{PiecesSuffix}: piece {n} on line {i + 1} has no template; placement stops");
                return placed;
            }
            var piece = Templates.Instantiate(parts[n - 1], transform);
            if (piece is null) return placed;
            piece.transform.localPosition = new Vector3(Size * RealSize * i, 0f, 0f);
            placed++;
        }
        return placed;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
