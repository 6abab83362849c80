using System.Numerics;

namespace KartRace.Game.Content;

/// <summary>
/// Where a track's boost pads go: on straights (the heading turns less than <see cref="MaxTurnDegrees"/> from a
/// few points before the pad to <see cref="Ahead"/> points after it, the stretch a boosted kart covers), at least
/// <see cref="Spacing"/> points apart, never in the grid's first points or on the last stretch before the line.
/// </summary>
public static class BoostPadPlacement
{
    public const int Spacing = 30, FirstPoint = 10, Around = 3, Ahead = 10;
    public const float MaxTurnDegrees = 12f;

    public static List<int> Points(IReadOnlyList<Vector3> points)
    {
        var chosen = new List<int>();
        int last = -Spacing;
        for (int i = FirstPoint; i < points.Count - Ahead - Around - 2; i++)
        {
            if (i - last < Spacing || !StraightAhead(points, i)) continue;
            chosen.Add(i);
            last = i;
        }
        return chosen;
    }

    private static bool StraightAhead(IReadOnlyList<Vector3> points, int i)
    {
        for (int j = i; j <= i + Ahead; j++)
        {
            if (Turn(points, j) > MaxTurnDegrees) return false;
        }
        return true;
    }

    /// <summary>Degrees the track turns from the stretch before point i to the stretch after it.</summary>
    public static float Turn(IReadOnlyList<Vector3> points, int i)
    {
        var before = Flat(points[i] - points[i - Around]);
        var after = Flat(points[i + Around] - points[i]);
        if (before == Vector3.Zero || after == Vector3.Zero) return 180f;
        float cos = Math.Clamp(Vector3.Dot(before, after), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-4f ? Vector3.Zero : v / l;
    }
}
