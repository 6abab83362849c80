using System.Numerics;

namespace KartRace.Game.World;

/// <summary>The numbers a piece is bent with (the shaper's set-up).</summary>
public sealed record ShapeSettings(
    float amountX = 0.4f, float amountY = 0.3f, float turnsWidth = 0.1f, float amountZ = 0.25f, float turnsIntensity = 1f);

/// <summary>
/// The level image's turn table and the bending of a piece by it, as plain arithmetic. 8.56 image pixels make one
/// world unit along x; the image is one long strip of 2048-pixel rows.
/// </summary>
public static class TerrainShaping
{
    public const int RowLength = 2048, Rows = 128, TableSize = RowLength * Rows;
    public const float PixelsPerUnit = 8.56f;

    /// <summary>The running sum of (red - 0.5) x intensity along the strip; column 2047 of each row is not read.</summary>
    public static float[] BuildTurnTable(LevelImage image, float turnsIntensity)
    {
        var table = new float[TableSize];
        table[0] = (image.GetPixel(0, 0).r - 0.5f) * turnsIntensity;
        float sum = 0f;
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < RowLength - 1; x++)
            {
                sum += (image.GetPixel(x, y).r - 0.5f) * turnsIntensity;
                table[y * (RowLength - 1) + x] = sum;
            }
        }
        return table;
    }

    /// <summary>
    /// The table entry for pixel k: k wraps at the laps' length of strip, and the index wraps at the table's size,
    /// so a long level never reads past the end.
    /// </summary>
    public static float TableAt(float[] table, long k, int imageHeight, int laps)
    {
        long n = (long)imageHeight * laps * RowLength;
        long j = n == 0 ? k : k % n;
        long index = Math.Abs(j) % table.Length;
        return table[index];
    }

    /// <summary>Bends every vertex of a piece (<paramref name="modelledYUp"/>: the y-up pieces; otherwise the pieces whose height is local z).</summary>
    public static void Shape(Vector3[] vertices, Matrix4x4 toWorld, LevelImage image, float[] table, int laps, ShapeSettings s, bool modelledYUp)
    {
        for (int i = 0; i < vertices.Length; i++) vertices[i] = ShapeVertex(vertices[i], toWorld, image, table, laps, s, modelledYUp);
    }

    public static Vector3 ShapeVertex(Vector3 v, Matrix4x4 toWorld, LevelImage image, float[] table, int laps, ShapeSettings s, bool modelledYUp)
    {
        if (modelledYUp)
        {
            v.Z = Vector3.Transform(v, toWorld).Z;
            v.Y = Vector3.Transform(v, toWorld).Y;
        }
        else
        {
            v.Y = -Vector3.Transform(v, toWorld).Z;
            v.Z = Vector3.Transform(v, toWorld).Y;
        }
        long k = (long)MathF.Floor(Vector3.Transform(v, toWorld).X * PixelsPerUnit);
        float t = TableAt(table, k, image.height, laps);
        var p = image.GetPixel(k, FloorDiv(k, RowLength));
        float r = modelledYUp ? p.r : p.r * s.turnsIntensity;
        float g = p.g;
        float bend = (r - 0.5f) * 10f;
        if (modelledYUp)
        {
            v.Z -= MathF.Abs(bend - 0.5f) * v.Z * s.turnsWidth + 1f;
            v.X -= s.amountX * bend * v.Z;
            v.Z += s.amountY * t;
            v.X -= 0.035f * t;
            v.Y += s.amountZ * (g - 0.5f) * 10f;
        }
        else
        {
            v.Y -= MathF.Abs(bend - 0.5f) * v.Y * s.turnsWidth + 1f;
            v.X -= s.turnsIntensity * s.amountX * bend * v.Y;
            v.Y += s.amountY * t;
            v.X -= 0.035f * t;
            v.Z += s.amountZ * (g - 0.5f) * 10f;
        }
        return v;
    }

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
