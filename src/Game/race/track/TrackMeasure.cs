using System.Numerics;

namespace KartRace.Game.Race.Track;

/// <summary>A track's length and its tightest curve, on the ground plane, for the content checks and the level table.</summary>
public static class TrackMeasure
{
    /// <summary>One lap along the points; a loop runs on from the last point to the first, an open road does not.</summary>
    public static float LapLength(IReadOnlyList<Vector3> p, bool closed)
    {
        float lap = 0f;
        int segments = closed ? p.Count : p.Count - 1;
        for (int i = 0; i < segments; i++) lap += Vector3.Distance(p[i], p[(i + 1) % p.Count]);
        return lap;
    }

    /// <summary>
    /// The smallest radius of the circles through three consecutive points; an open road has no bend at its ends.
    /// Infinity for a straight line.
    /// </summary>
    public static float TightestRadius(IReadOnlyList<Vector3> p, bool closed)
    {
        float min = float.PositiveInfinity;
        int n = p.Count;
        for (int i = closed ? 0 : 1; i < (closed ? n : n - 1); i++)
        {
            Vector3 a = Flat(p[(i - 1 + n) % n]), b = Flat(p[i]), c = Flat(p[(i + 1) % n]);
            float area2 = Vector3.Cross(b - a, c - a).Length();
            if (area2 < 1e-6f) continue;
            min = MathF.Min(min, Vector3.Distance(a, b) * Vector3.Distance(b, c) * Vector3.Distance(c, a) / (2f * area2));
        }
        return min;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
