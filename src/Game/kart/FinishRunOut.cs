using System.Numerics;

namespace KartRace.Game.Kart;

/// <summary>
/// Where a finished kart rolls out to while it coasts to a stop: a point a little way down the road, moved over to
/// the side of the road the kart is on, so it stops on the road and out of the way of the karts still racing. On an
/// open road (one that ends past the goal) it aims straight on beyond the last point instead of back at the start.
/// </summary>
public static class FinishRunOut
{
    /// <summary>How far down the road the kart aims, in units.</summary>
    public const float LookAhead = 30f;

    /// <summary>How far from the centre line the kart comes to rest: well inside the road's half width of 12.</summary>
    public const float PullOver = 6f;

    public static Vector3 Target(List<Vector3> points, Vector3 position, bool openRoad, ref int nearest)
    {
        nearest = TrackWalk.Nearest(points, position, nearest, closed: !openRoad);
        var ahead = TrackWalk.Ahead(points, nearest, position, LookAhead, closed: !openRoad, out var heading);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        float side = Vector3.Dot(position - ahead, right) >= 0f ? 1f : -1f;
        return ahead + right * (side * PullOver);
    }
}
