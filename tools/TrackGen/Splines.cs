using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Tools.TrackGen;

/// <summary>
/// A spline level: the seed of its loop, how many nodes carry it, the lap length and how much the ground
/// rises and falls (mountain levels climb more than the valley's). A long level names its lobes: a loop of that many
/// bends round its middle instead of a few wide sweeps, so its length is not one long straight.
/// </summary>
public sealed record SplineTrack(string Name, int Seed, int Nodes, float Length, float HeightScale, int Lobes = 0);

/// <summary>The spline levels' node files and the track the game samples from them.</summary>
public static class SplineTracks
{
    /// <summary>The game samples each spline every this many units (its SplineTrack.SegmentLength).</summary>
    public const float SegmentLength = 45f;

    public static readonly SplineTrack[] All =
    {
        new("Level11", 141, 18, 4800f, 1.6f),
        new("Level12", 113, 72, 17500f, 3f, Lobes: 9),
        new("Level13", 105, 22, 5600f, 2.5f),
        new("Level14", 107, 30, 14800f, 8f),
        new("Level15", 109, 24, 6600f, 2.5f),
        new("Level16", 211, 20, 4400f, 2f),
        new("Level17", 203, 30, 11200f, 2.5f),
        new("Level18", 233, 24, 6200f, 2f),
        new("Level19", 217, 64, 14500f, 3f, Lobes: 7),
        new("Level20", 209, 22, 4600f, 2f),
        new("Level21", 301, 20, 4900f, 1.2f),
        new("Level22", 303, 34, 13800f, 1.5f),
        new("Level23", 305, 24, 7200f, 1.2f),
        new("Level24", 307, 32, 12600f, 1.8f),
        new("Level25", 309, 22, 5200f, 1f),
    };

    /// <summary>The loop's nodes: evenly spaced along it, heights scaled for the world.</summary>
    public static List<Vector3> Nodes(SplineTrack track)
    {
        var shape = track.Lobes > 0 ? LoopShape.Winding(track.Seed, track.Lobes) : LoopShape.ForSeed(track.Seed);
        var nodes = LoopSampler.Sample(shape, track.Nodes, track.Length / track.Nodes);
        for (int i = 0; i < nodes.Count; i++) nodes[i] = nodes[i] with { Y = nodes[i].Y * track.HeightScale };
        return nodes;
    }

    /// <summary>
    /// The longest run of points, in points, where the track turns less than 12 degrees across three points either
    /// side: the stretches the game puts boost pads on need 11.
    /// </summary>
    public static int LongestStraight(List<Vector3> p)
    {
        int n = p.Count, best = 0, run = 0;
        for (int k = 0; k < 2 * n; k++)
        {
            int i = k % n;
            var before = Flat(p[i] - p[(i - 3 + n) % n]);
            var after = Flat(p[(i + 3) % n] - p[i]);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
            run = turn <= 12f ? run + 1 : 0;
            best = Math.Max(best, Math.Min(run, n));
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    /// <summary>What the game makes of the nodes: the closed curve sampled every segment length.</summary>
    public static List<Vector3> Sampled(List<Vector3> nodes)
    {
        var spline = new Spline(nodes, closed: true);
        int count = Math.Max(3, (int)MathF.Round(spline.Length / SegmentLength));
        var points = new List<Vector3>(count);
        spline.SampleEvenly(count, points);
        return points;
    }
}
