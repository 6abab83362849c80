using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Race.Track;

/// <summary>
/// Which way a checkpoint volume faces: along the track at its point, from the set point before it to the set
/// point after it, so a wide volume lies across the road instead of standing square to the world.
/// </summary>
public static class CheckpointHeading
{
    /// <summary>
    /// A closing stretch longer than this many times the neighbouring ones is the gap between an open road's
    /// start and finish, not a stretch of road: the ends face along their one real neighbour.
    /// </summary>
    public const float OpenGapFactor = 3f;

    /// <summary>
    /// The volume's rotation at point <paramref name="i"/>: forward along the track (up or down its grade), its
    /// width level. The fallback stands for a point with no usable neighbour.
    /// </summary>
    public static Quaternion At(IReadOnlyList<Vector3> points, int i, Quaternion fallback)
    {
        var along = Along(points, i);
        if (along.LengthSquared() < 1e-6f) return fallback;
        // Straight up or down has no level width: keep the heading on the ground.
        var flat = new Vector3(along.X, 0f, along.Z);
        if (flat.LengthSquared() < 1e-6f) return fallback;
        return Quat.LookRotation(along, Vec3.up);
    }

    /// <summary>The direction of the track at point <paramref name="i"/>, not normalised; zero when it has none.</summary>
    public static Vector3 Along(IReadOnlyList<Vector3> points, int i)
    {
        int n = points.Count;
        if (n < 2 || i < 0 || i >= n) return Vector3.Zero;
        bool closed = IsClosed(points);
        int before = Neighbour(points, i, -1, closed), after = Neighbour(points, i, +1, closed);
        return points[after] - points[before];
    }

    /// <summary>
    /// Whether the last point runs on to the first: the closing stretch is no longer than a few of the stretches
    /// beside it (unset points left out).
    /// </summary>
    public static bool IsClosed(IReadOnlyList<Vector3> points)
    {
        int first = Neighbour(points, -1, +1, false), last = Neighbour(points, points.Count, -1, false);
        if (first < 0 || last < 0 || first == last) return false;
        int second = Neighbour(points, first, +1, false), beforeLast = Neighbour(points, last, -1, false);
        float closing = Vector3.Distance(points[first], points[last]);
        float beside = MathF.Max(Vector3.Distance(points[first], points[second]), Vector3.Distance(points[beforeLast], points[last]));
        return closing <= beside * OpenGapFactor;
    }

    /// <summary>The nearest set point from <paramref name="i"/> in direction <paramref name="step"/>; <paramref name="i"/> itself at an open end.</summary>
    private static int Neighbour(IReadOnlyList<Vector3> points, int i, int step, bool closed)
    {
        int n = points.Count;
        for (int k = 1; k < n; k++)
        {
            int j = i + step * k;
            if (closed) j = ((j % n) + n) % n;
            else if (j < 0 || j >= n) break;
            if (!TrackPointSources.IsUnset(points[j])) return j;
        }
        return i >= 0 && i < n ? i : -1;
    }
}
