using System.Numerics;
using System.Text;

namespace KartRace.Game.Race.Track;

/// <summary>The ways a track point list is made besides a points file, and its reverse variant.</summary>
public static class TrackPointSources
{
    /// <summary>Spacing and length of the straight track used when a level has no points file.</summary>
    public const int StraightSpacing = 50, StraightLength = 15000;

    /// <summary>Spline children further apart than this get points inserted between them.</summary>
    public const float SplineStep = 25f;

    /// <summary>The straight track as points text: x = 0, 50, ... below 15000, each line ending in a line feed.</summary>
    public static string DefaultStraightTrackText()
    {
        var sb = new StringBuilder(StraightLength / StraightSpacing * 10);
        for (int k = 0; k < StraightLength; k += StraightSpacing) sb.Append(k).Append(",0,0\n");
        return sb.ToString();
    }

    /// <summary>
    /// Appends the spline children's positions in order. Between two children more than 25 apart it inserts
    /// the points two steps and more beyond the previous child (none when fewer than three steps fit), which
    /// keeps the spacing of the authored tracks.
    /// </summary>
    public static void AppendSplinePoints(IReadOnlyList<Vector3> childPositions, List<Vector3> into)
    {
        for (int c = 0; c < childPositions.Count; c++)
        {
            Vector3 current = childPositions[c];
            if (c > 0)
            {
                Vector3 previous = childPositions[c - 1];
                float d = Vector3.Distance(previous, current);
                if (d > SplineStep)
                {
                    Vector3 dir = (current - previous) / d;
                    int n = (int)MathF.Floor(d / SplineStep);
                    float s = d / n;
                    for (int i = 2; i < n; i++) into.Add(previous + dir * s * i);
                }
            }
            into.Add(current);
        }
    }

    /// <summary>p0, p1, ..., pN-1 becomes p0, pN-1, ..., p1: the same start, driven the other way. False when empty.</summary>
    public static bool Reverse(List<Vector3> points)
    {
        if (points.Count == 0) return false;
        points.Reverse();
        Vector3 start = points[^1];
        points.RemoveAt(points.Count - 1);
        points.Insert(0, start);
        return true;
    }

    /// <summary>Mirrors the track across the x-y plane: every z is negated (a point at the origin stays).</summary>
    public static void Mirror(List<Vector3> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 p = points[i];
            points[i] = new Vector3(p.X, p.Y, -p.Z);
        }
    }

    /// <summary>Whether a point counts as unset (the origin): such points keep their index but get no trigger.</summary>
    public static bool IsUnset(Vector3 p) => p.LengthSquared() < 1e-10f;
}
