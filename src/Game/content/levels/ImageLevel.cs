using System.Numerics;
using KartRace.Game.World;

namespace KartRace.Game.Content;

/// <summary>
/// An image-built level: straight road pieces laid end to end along x by <see cref="createlevel"/> and bent by the
/// level image "&lt;scene&gt;_Imagen" (red turns, green hills). tools/TrackGen writes the image, the pieces list
/// "&lt;scene&gt;_Piezas" and the track points "&lt;scene&gt;_Puntos" from the same shaping, so the points lie on the bent road.
/// </summary>
/// <param name="Slots">Pieces laid, one per 120-unit slot: a start piece, road, an end piece with its wall.</param>
/// <param name="StartX">Where point 0 (the start line) stands along x; the grid is on the road behind it.</param>
/// <param name="Points">Track points, one every <see cref="PointSpacing"/> units along x.</param>
public sealed record ImageLevel(string SceneName, int Seed, int Slots, float StartX, int Points)
{
    public const int SlotLength = 120;
    public const float PointSpacing = 50f;

    /// <summary>
    /// The pieces' shaping. A shear of amountY x 8.56 / 10 per unit of turn keeps every cross-section square to the
    /// bent road (the default 0.4 would skew it); the width hardly changes with the turn; hills of up to 5 units.
    /// </summary>
    public static readonly ShapeSettings Shape = new(amountX: 0.3f * TerrainShaping.PixelsPerUnit / 10f, amountY: 0.3f, turnsWidth: 0.02f, amountZ: 1f);

    /// <summary>The piece templates, by piece number - 1.</summary>
    public static readonly string[] Parts = { RoadPieces.Road, RoadPieces.End, RoadPieces.Start };

    public string ImageName => SceneName + "_Imagen";

    public string PiecesName => SceneName + createlevel.PiecesSuffix;

    /// <summary>Start piece, road pieces, end piece: the pieces list text, a slot a line.</summary>
    public string PiecesText()
    {
        var lines = new string[Slots];
        for (int i = 0; i < Slots; i++) lines[i] = i == 0 ? "3" : i == Slots - 1 ? "2" : "1";
        return string.Join('\n', lines);
    }

    /// <summary>Where a point of an unbent piece (world x, height y, across z) ends up once the image bends it.</summary>
    public static Vector3 Shaped(LevelImage image, float[] table, Vector3 unbent) =>
        TerrainShaping.ShapeVertex(unbent, Matrix4x4.Identity, image, table, 1, Shape, modelledYUp: true);

    /// <summary>The track points: the bent road's centre line, every <see cref="PointSpacing"/> units from the start line.</summary>
    public List<Vector3> CentreLine(LevelImage image, float[] table)
    {
        var points = new List<Vector3>(Points);
        for (int i = 0; i < Points; i++) points.Add(Shaped(image, table, new Vector3(StartX + i * PointSpacing, 0f, 0f)));
        return points;
    }

    /// <summary>The bent road's centre line past the last point, a point every <see cref="PointSpacing"/> units, up to the end piece.</summary>
    public List<Vector3> PastLastPoint(LevelImage image, float[] table)
    {
        var line = new List<Vector3>();
        float end = (Slots - 1) * SlotLength;
        for (float x = StartX + Points * PointSpacing; x <= end; x += PointSpacing) line.Add(Shaped(image, table, new Vector3(x, 0f, 0f)));
        return line;
    }

    /// <summary>Valley level 2: a point-to-point race of about 11 km down a winding valley road.</summary>
    public static readonly ImageLevel Level2 = new("Level2", Seed: 5, Slots: 96, StartX: 240f, Points: 221);

    public static readonly ImageLevel[] All = { Level2 };
}
