using System.Globalization;
using System.Numerics;
using System.Text;
using KartRace.Tools.TrackGen;

// Writes a track points file: a closed loop sampled every `spacing` units along its length.
//   dotnet run --project tools/TrackGen -- [--out FILE] [--points N] [--spacing S] [--seed K]
//   dotnet run --project tools/TrackGen -- --levels DIR     (every level's file, from the table in Levels.cs)
//   dotnet run --project tools/TrackGen -- --splines DIR    (the spline levels' node files, from Splines.cs and Streets.cs)
//   dotnet run --project tools/TrackGen -- --images DIR     (the image-built levels' image, pieces and points)
string? outPath = null, levelsDir = null, splinesDir = null, imagesDir = null;
int count = 100;
float spacing = 50f;
int seed = 1;
for (int i = 0; i < args.Length - 1; i += 2)
{
    switch (args[i])
    {
        case "--out": outPath = args[i + 1]; break;
        case "--points": count = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--spacing": spacing = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--levels": levelsDir = args[i + 1]; break;
        case "--splines": splinesDir = args[i + 1]; break;
        case "--images": imagesDir = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (levelsDir is not null)
{
    Directory.CreateDirectory(levelsDir);
    foreach (var level in LevelTracks.All)
    {
        var loop = LoopSampler.Sample(LoopShape.ForSeed(level.Seed), level.Points, 50f);
        File.WriteAllText(Path.Combine(levelsDir, level.Name + "_Puntos.txt"), PointsText.Of(loop));
        Console.Error.WriteLine($"{level.Name}: seed {level.Seed}, " + TrackStats.Of(loop).ToString().Replace('\n', ' '));
    }
    return 0;
}

if (imagesDir is not null)
{
    Directory.CreateDirectory(imagesDir);
    foreach (var level in KartRace.Game.Content.ImageLevel.All)
    {
        var road = ImageLevels.Write(level, imagesDir);
        Console.Error.WriteLine($"{level.SceneName}: seed {level.Seed}, {level.Slots} pieces, open road " + TrackStats.Of(road, closed: false).ToString().Replace('\n', ' '));
    }
    return 0;
}

if (splinesDir is not null)
{
    Directory.CreateDirectory(splinesDir);
    foreach (var track in SplineTracks.All)
    {
        var nodes = SplineTracks.Nodes(track);
        File.WriteAllText(Path.Combine(splinesDir, track.Name + "_Spline.txt"), PointsText.Of(nodes));
        var sampled = SplineTracks.Sampled(nodes);
        Console.Error.WriteLine($"{track.Name}: seed {track.Seed}, {nodes.Count} nodes, longest straight "
            + $"{SplineTracks.LongestStraight(sampled)} points, sampled " + TrackStats.Of(sampled).ToString().Replace('\n', ' '));
    }
    foreach (var street in StreetTracks.All)
    {
        var nodes = StreetTracks.Nodes(street, SplineTracks.SegmentLength);
        File.WriteAllText(Path.Combine(splinesDir, street.Name + "_Spline.txt"), PointsText.Of(nodes));
        var sampled = SplineTracks.Sampled(nodes);
        Console.Error.WriteLine($"{street.Name}: streets, {nodes.Count} nodes, longest straight "
            + $"{SplineTracks.LongestStraight(sampled)} points, sampled " + TrackStats.Of(sampled).ToString().Replace('\n', ' '));
    }
    return 0;
}

var shape = LoopShape.ForSeed(seed);
var points = LoopSampler.Sample(shape, count, spacing);
var stats = TrackStats.Of(points);
Console.Error.WriteLine(stats);

var text = PointsText.Of(points);
if (outPath is null) Console.Out.Write(text);
else File.WriteAllText(outPath, text);
return 0;

namespace KartRace.Tools.TrackGen
{
    /// <summary>The points file text: x,y,z a line, invariant culture, no line feed after the last.</summary>
    public static class PointsText
    {
        public static string Of(List<Vector3> points)
        {
            var text = new StringBuilder();
            for (int i = 0; i < points.Count; i++)
            {
                if (i > 0) text.Append('\n');
                var p = points[i];
                text.Append(CultureInfo.InvariantCulture, $"{p.X:0.###},{p.Y:0.###},{p.Z:0.###}");
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// A closed, star-shaped loop around the origin: a radius that varies with the angle by a few harmonics
    /// (so its curves have different radii and it never crosses itself) and a height of gentle waves.
    /// </summary>
    public sealed record LoopShape(float BaseRadius, (int k, float amp, float phase)[] Radial, (int k, float amp, float phase)[] Height)
    {
        public static LoopShape ForSeed(int seed) => seed switch
        {
            <= 2 => Authored(seed),
            _ => Drawn(seed),
        };

        /// <summary>
        /// A loop drawn from a seed: two to four harmonics whose amplitudes add up to less than 0.75, so the
        /// radius stays positive and the loop never crosses itself; heights of a few gentle waves.
        /// </summary>
        public static LoopShape Drawn(int seed)
        {
            var rng = new Random(seed);
            int count = 2 + rng.Next(3);
            var radial = new (int k, float amp, float phase)[count];
            float budget = 0.4f + (float)rng.NextDouble() * 0.32f;
            int[] ks = { 2, 3, 4, 5 };
            for (int i = 0; i < count; i++)
            {
                // Higher harmonics bend harder: they get a smaller share.
                int k = ks[i];
                float share = budget / count * (i == 0 ? 1.6f : 1f) / k * 2.5f;
                radial[i] = (k, MathF.Min(share, 0.3f), (float)(rng.NextDouble() * MathF.Tau));
            }
            var height = new[]
            {
                (1, 3f + (float)rng.NextDouble() * 5f, (float)(rng.NextDouble() * MathF.Tau)),
                (2 + rng.Next(2), 1f + (float)rng.NextDouble() * 3f, (float)(rng.NextDouble() * MathF.Tau)),
            };
            return new LoopShape(800f, radial, height);
        }

        /// <summary>
        /// A loop of <paramref name="lobes"/> bends round its middle, with a slower swell and a faster ripple on top
        /// so no two bends are alike. The bends' share stays small enough that the tightest one, at a long
        /// level's size, is still far wider than a kart's full-lock turn.
        /// </summary>
        public static LoopShape Winding(int seed, int lobes)
        {
            var rng = new Random(seed);
            float Phase() => (float)(rng.NextDouble() * MathF.Tau);
            var radial = new[]
            {
                (lobes, 6f / (lobes * lobes) * (1f + (float)rng.NextDouble() * 0.3f), Phase()),
                (2 + rng.Next(2), 0.12f + (float)rng.NextDouble() * 0.08f, Phase()),
                (lobes + 2 + rng.Next(3), 1f / (lobes * lobes), Phase()),
            };
            var height = new[] { (1, 4f + (float)rng.NextDouble() * 3f, Phase()), (lobes / 2, 2f, Phase()) };
            return new LoopShape(800f, radial, height);
        }

        private static LoopShape Authored(int seed) => seed switch
        {
            // The online ring: about 1.4 km, a lap of half a minute, two hairpins and a kink.
            2 => new LoopShape(
                BaseRadius: 230f,
                Radial: new[] { (2, 0.22f, 0.4f), (3, 0.07f, 1.3f) },
                Height: new[] { (1, 3f, 0.8f), (2, 1.5f, 2.2f) }),
            // Tightest curve about 77 units, widest several hundred; hills of a few units, grades near 2 %.
            _ => new LoopShape(
                BaseRadius: 800f,
                Radial: new[] { (2, 0.35f, 0.0f), (3, 0.22f, 0.9f), (5, 0.06f, 2.1f) },
                Height: new[] { (1, 6f, 0.3f), (3, 3f, 1.7f) }),
        };

        public Vector3 At(float theta)
        {
            float r = 1f;
            foreach (var (k, amp, phase) in Radial) r += amp * MathF.Cos(k * theta + phase);
            float y = 0f;
            foreach (var (k, amp, phase) in Height) y += amp * MathF.Sin(k * theta + phase);
            r *= BaseRadius;
            return new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
        }
    }

    /// <summary>Samples a loop at equal arc lengths, scaled so the loop is exactly count × spacing long.</summary>
    public static class LoopSampler
    {
        private const int Fine = 20000;

        public static List<Vector3> Sample(LoopShape shape, int count, float spacing)
        {
            var fine = new Vector3[Fine + 1];
            for (int i = 0; i <= Fine; i++) fine[i] = shape.At(i * MathF.Tau / Fine);
            var lengths = new double[Fine + 1];
            for (int i = 1; i <= Fine; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(Flat(fine[i - 1]), Flat(fine[i]));
            double total = lengths[Fine];
            float scale = (float)(count * spacing / total);
            var points = new List<Vector3>(count);
            int j = 0;
            for (int n = 0; n < count; n++)
            {
                double target = total * n / count;
                while (j < Fine - 1 && lengths[j + 1] < target) j++;
                double t = (target - lengths[j]) / Math.Max(1e-9, lengths[j + 1] - lengths[j]);
                var p = Vector3.Lerp(fine[j], fine[j + 1], (float)t);
                // Heights stay as authored: scaling them with the plan would steepen the hills.
                points.Add(new Vector3(p.X * scale, p.Y, p.Z * scale));
            }
            // Clockwise seen from above, so most of the curves are right-handers.
            points.Reverse();
            return points;
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }

    /// <summary>What a track is like: length, spacing, tightest curve, steepest grade.</summary>
    public sealed record TrackStats(int Points, float Length, float MinSpacing, float MaxSpacing, float MinRadius, float MaxGradePercent)
    {
        /// <param name="closed">A loop: the last point runs on to the first.</param>
        public static TrackStats Of(List<Vector3> p, bool closed = true)
        {
            int n = p.Count;
            float length = 0f, minS = float.MaxValue, maxS = 0f, minR = float.MaxValue, grade = 0f;
            for (int i = 0; i < n; i++)
            {
                Vector3 a = p[(i - 1 + n) % n], b = p[i], c = p[(i + 1) % n];
                if (closed || i < n - 1)
                {
                    float d = Vector3.Distance(b, c);
                    length += d;
                    minS = MathF.Min(minS, d);
                    maxS = MathF.Max(maxS, d);
                    grade = MathF.Max(grade, MathF.Abs(c.Y - b.Y) / MathF.Max(1e-3f, d) * 100f);
                }
                // An open road has no bend at its two ends.
                if (closed || (i > 0 && i < n - 1)) minR = MathF.Min(minR, Circumradius(Flat(a), Flat(b), Flat(c)));
            }
            return new TrackStats(n, length, minS, maxS, minR, grade);
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

        private static float Circumradius(Vector3 a, Vector3 b, Vector3 c)
        {
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
            float area2 = Vector3.Cross(b - a, c - a).Length();
            return area2 < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2f * area2);
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"points: {Points}\nlength: {Length:F0} units\nspacing: {MinSpacing:F1}-{MaxSpacing:F1} units\ntightest curve radius: {MinRadius:F0} units\nsteepest grade: {MaxGradePercent:F1} %");
    }
}
