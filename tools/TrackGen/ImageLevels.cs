using System.Numerics;
using KartRace.Game.Content;
using KartRace.Game.World;

namespace KartRace.Tools.TrackGen;

/// <summary>
/// The image-built levels' files: the level image (red: the bend, green: the hills, one pixel per 1/8.56 unit of
/// road along x, rows of 2048 pixels), the pieces list and the track points along the road as the game bends it.
/// </summary>
public static class ImageLevels
{
    /// <summary>The tightest bend drawn; the bent road's own figure is printed with the points.</summary>
    public const float TightestRadius = 240f;

    /// <summary>The sideways slope of the road per unit of red above one half (0.3 x 8.56).</summary>
    private static readonly float SlopePerRed = ImageLevel.Shape.amountY * TerrainShaping.PixelsPerUnit;

    /// <summary>Writes "&lt;scene&gt;_Imagen.ppm", "&lt;scene&gt;_Piezas.txt" and "&lt;scene&gt;_Puntos.txt" into the folder.</summary>
    public static List<Vector3> Write(ImageLevel level, string folder)
    {
        float length = level.Slots * ImageLevel.SlotLength;
        int pixels = (int)MathF.Ceiling(length * TerrainShaping.PixelsPerUnit) + 1;
        int rows = (pixels + TerrainShaping.RowLength - 1) / TerrainShaping.RowLength;
        var rgb = new byte[TerrainShaping.RowLength * rows * 3];
        var bends = Bends(level, length);
        var hills = new Hills(level.Seed);
        for (int k = 0; k < rgb.Length / 3; k++)
        {
            float x = k / TerrainShaping.PixelsPerUnit;
            rgb[k * 3] = Byte(0.5f + bends(x));
            rgb[k * 3 + 1] = Byte(0.5f + hills.At(x, level.StartX) / (ImageLevel.Shape.amountZ * 10f));
            rgb[k * 3 + 2] = 128;
        }
        var file = LevelImageFile.Write(TerrainShaping.RowLength, rows, rgb);
        File.WriteAllBytes(Path.Combine(folder, level.ImageName + LevelImageFile.Extension), file);
        File.WriteAllText(Path.Combine(folder, level.PiecesName + ".txt"), level.PiecesText());
        var image = LevelImageFile.Parse(file, out _)!;
        var points = level.CentreLine(image, TerrainShaping.BuildTurnTable(image, 1f));
        File.WriteAllText(Path.Combine(folder, level.SceneName + "_Puntos.txt"), PointsText.Of(points));
        return points;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The red channel less one half along x: straights and bends one after another, each bend eased in and out no
    /// faster than the tightest radius allows, leaning back toward the middle of the valley once the road has
    /// wandered far to one side. Flat for the grid and the first straight, and for the run-out past the finish.
    /// </summary>
    private static Func<float, float> Bends(ImageLevel level, float length)
    {
        var rng = new Random(level.Seed);
        // The slope's change per unit that keeps the bend's radius at the tightest: 1 / (radius x slope per red).
        float maxChange = 1f / (TightestRadius * SlopePerRed);
        var knots = new List<(float x, float red)> { (0f, 0f), (level.StartX + 600f, 0f) };
        float x = knots[^1].x, red = 0f, side = 0f;
        float finish = level.StartX + (level.Points - 1) * ImageLevel.PointSpacing;
        while (x < finish - 700f)
        {
            float target;
            if (rng.NextDouble() < 0.2) target = 0f;
            else
            {
                float size = 0.08f + (float)rng.NextDouble() * 0.16f;
                // Back toward the middle when far out; otherwise mostly the other way from the last bend.
                float sign = MathF.Abs(side) > 500f ? -MathF.Sign(side) : (red > 0f ? -1f : red < 0f ? 1f : (rng.NextDouble() < 0.5 ? -1f : 1f));
                if (MathF.Abs(side) <= 500f && rng.NextDouble() < 0.25) sign = -sign;
                target = sign * size;
            }
            // An eased change of the slope over at least the span the tightest radius allows.
            float ease = MathF.Abs(target - red) * MathF.PI / 2f / maxChange;
            float hold = target == 0f ? 250f + (float)rng.NextDouble() * 450f : 60f + (float)rng.NextDouble() * 260f;
            side += SlopePerRed * (red + target) / 2f * ease + SlopePerRed * target * hold;
            x += ease;
            knots.Add((x, target));
            x += hold;
            knots.Add((x, target));
            red = target;
        }
        float ease0 = MathF.Abs(red) * MathF.PI / 2f / maxChange;
        knots.Add((x + ease0, 0f));
        knots.Add((length + 1000f, 0f));
        return at =>
        {
            int i = 1;
            while (i < knots.Count - 1 && knots[i].x < at) i++;
            var (x0, r0) = knots[i - 1];
            var (x1, r1) = knots[i];
            float t = x1 > x0 ? Math.Clamp((at - x0) / (x1 - x0), 0f, 1f) : 1f;
            return r0 + (r1 - r0) * (0.5f - 0.5f * MathF.Cos(t * MathF.PI));
        };
    }

    /// <summary>Rolling hills of up to 5 units, flat at the grid and easing in over the first straight.</summary>
    private sealed class Hills(int seed)
    {
        private readonly float _a = (float)new Random(seed + 1).NextDouble() * MathF.Tau, _b = (float)new Random(seed + 2).NextDouble() * MathF.Tau;

        public float At(float x, float start)
        {
            float h = 3.2f * MathF.Sin(x * MathF.Tau / 1700f + _a) + 1.4f * MathF.Sin(x * MathF.Tau / 620f + _b);
            float fade = Math.Clamp((x - start - 100f) / 500f, 0f, 1f);
            return h * fade * fade * (3f - 2f * fade);
        }
    }
}
