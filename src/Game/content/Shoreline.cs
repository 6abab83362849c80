using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Content;

/// <summary>
/// Where the coast's sea lies for a road: outside the loop, on the side where the most road runs along its outermost
/// reach, the ground falls from just past the barrier to a sea bed under one flat sea, so a beach follows the road
/// there; inside the loop and on the far side the land stays. Both the ground shape and the sea are read from here,
/// so the water meets the beach the ground was cut for.
/// </summary>
public sealed class Shoreline
{
    /// <summary>From the road's centre: the beach starts falling here and is under the sea by the end.</summary>
    public const float BeachStart = 46f, BeachEnd = 105f;

    /// <summary>How far inland of the outermost reach the sea runs along the outside of the loop, and the fade beyond.</summary>
    public const float SeaReach = 450f, SeaFade = 200f;

    /// <summary>How far under the sea the ground settles, and the sea under the lowest road.</summary>
    public const float SeaBedDepth = 8f, BelowLowestRoad = 6f;

    private const int Bearings = 16;

    private readonly Vector2[] _outline;

    private Shoreline(Vector3 seaward, float edge, float seaLevel, Vector2[] outline)
    {
        Seaward = seaward;
        Edge = edge;
        SeaLevel = seaLevel;
        _outline = outline;
    }

    /// <summary>Horizontal unit direction from the land toward the sea.</summary>
    public Vector3 Seaward { get; }

    /// <summary>The outermost station's reach along <see cref="Seaward"/>.</summary>
    public float Edge { get; }

    public float SeaLevel { get; }

    /// <summary>How far past the road's outermost reach a point lies toward the sea (negative inland).</summary>
    public float Beyond(Vector3 p) => p.X * Seaward.X + p.Z * Seaward.Z - Edge;

    /// <summary>
    /// How much of the sea is at a point <paramref name="roadDistance"/> from the road: 0 on land, 1 where the
    /// ground is sea bed.
    /// </summary>
    public float SeaAt(Vector3 p, float roadDistance)
    {
        float side = Mathf.SmoothStep(0f, 1f, (Beyond(p) + SeaReach + SeaFade) / SeaFade);
        if (side <= 0f || Inside(p)) return 0f;
        return side * Mathf.SmoothStep(0f, 1f, (roadDistance - BeachStart) / (BeachEnd - BeachStart));
    }

    /// <summary>Whether a point lies inside the road's loop (even-odd crossings of its outline).</summary>
    public bool Inside(Vector3 p)
    {
        bool inside = false;
        for (int i = 0, j = _outline.Length - 1; i < _outline.Length; j = i++)
        {
            Vector2 a = _outline[i], b = _outline[j];
            if ((a.Y > p.Z) != (b.Y > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Which of the 16 bearings has the most road within a barrier's reach of its outermost point.</summary>
    public static Shoreline For(IReadOnlyList<RoadStation> stations)
    {
        Vector3 best = Vec3.right;
        float bestEdge = 0f;
        int bestCount = -1;
        for (int k = 0; k < Bearings; k++)
        {
            float a = k * MathF.Tau / Bearings;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float edge = float.MinValue;
            for (int i = 0; i < stations.Count; i++) edge = MathF.Max(edge, Vector3.Dot(stations[i].Position, dir));
            int count = 0;
            for (int i = 0; i < stations.Count; i++)
                if (Vector3.Dot(stations[i].Position, dir) > edge - 60f) count++;
            if (count > bestCount)
            {
                bestCount = count;
                best = dir;
                bestEdge = edge;
            }
        }
        // Under the lowest road anywhere, so no dip of the land reaches the water.
        float lowest = stations.Count == 0 ? 0f : float.MaxValue;
        var outline = new Vector2[stations.Count];
        for (int i = 0; i < stations.Count; i++)
        {
            var p = stations[i].Position;
            lowest = MathF.Min(lowest, p.Y);
            outline[i] = new Vector2(p.X, p.Z);
        }
        return new Shoreline(best, stations.Count == 0 ? 0f : bestEdge, lowest - TerrainBuilder.NearDrop - BelowLowestRoad, outline);
    }

    /// <summary>The ground: as built on land, falling across the beach to the sea bed where the sea is.</summary>
    public float Shape(Vector3 at, float roadDistance, float roadHeight, float height) =>
        Mathf.LerpUnclamped(height, SeaLevel - SeaBedDepth, SeaAt(at, roadDistance));
}
