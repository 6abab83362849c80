using System.Numerics;

namespace KartRace.Game.Kart;

/// <summary>Walks the track's point list: the nearest point to a kart and the point a distance further down the road.</summary>
public static class TrackWalk
{
    /// <summary>
    /// The nearest point, searched near <paramref name="hint"/> once known (karts do not jump along the track). An
    /// open road's search never wraps round its ends.
    /// </summary>
    public static int Nearest(List<Vector3> points, Vector3 p, int hint, bool closed = true)
    {
        int n = points.Count;
        int best = 0;
        float bestD = float.MaxValue;
        int from = hint < 0 ? 0 : hint - 3, to = hint < 0 ? n : hint + 6;
        if (!closed)
        {
            from = Math.Max(from, 0);
            to = Math.Min(to, n);
        }
        for (int k = from; k < to; k++)
        {
            int i = ((k % n) + n) % n;
            float d = Vector3.DistanceSquared(points[i], p);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The point <paramref name="distance"/> down the track from the kart's place on it, from the nearest point's
    /// segment on. A closed track wraps to its start; an open road runs on straight past its last point.
    /// </summary>
    public static Vector3 Ahead(List<Vector3> points, int nearest, Vector3 position, float distance, bool closed = true) =>
        Ahead(points, nearest, position, distance, closed, out _);

    /// <param name="heading">The flat direction of the road at the point returned.</param>
    public static Vector3 Ahead(List<Vector3> points, int nearest, Vector3 position, float distance, bool closed, out Vector3 heading)
    {
        int n = points.Count;
        if (!closed && nearest >= n - 1) nearest = Math.Max(n - 2, 0);
        Vector3 a = points[nearest], b = points[(nearest + 1) % n];
        heading = Flat(b - a);
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(position - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        // Past an open road's last point the road runs on straight: the kart's place is on that line.
        if (!closed && nearest == n - 2)
        {
            float beyond = Vector3.Dot(position - b, heading);
            if (beyond > 0f) return b + heading * (beyond + distance);
        }
        Vector3 from = a + ab * t;
        int next = (nearest + 1) % n;
        for (int guard = 0; guard < n; guard++)
        {
            Vector3 to = points[next];
            float d = Vector3.Distance(from, to);
            if (d > 1e-6f) heading = Flat(to - from);
            if (d >= distance) return from + (to - from) * (distance / MathF.Max(d, 1e-6f));
            distance -= d;
            from = to;
            if (!closed && next == n - 1) return from + heading * distance;
            next = (next + 1) % n;
        }
        return from;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l > 1e-6f ? f / l : Vector3.UnitZ;
    }
}
