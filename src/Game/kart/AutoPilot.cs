using System.Numerics;
using KartRace.Engine.InputSystem;

namespace KartRace.Game.Kart;

/// <summary>
/// Drives the local kart through the keys a player would press: W always, A or D toward a point a little way
/// down the track. For bots, demos, tests and benchmarks that need a human kart to race.
/// </summary>
public sealed class AutoPilot
{
    private readonly ScriptedInput _keys;
    private int _nearest = -1;

    /// <summary>How far down the track, in units along the points, the pilot aims.</summary>
    public float LookAhead { get; set; } = 35f;

    /// <summary>Sideways offset of the target, in units, below which the pilot holds no steering key.</summary>
    public float DeadBand { get; set; } = 1.5f;

    public AutoPilot(ScriptedInput keys) => _keys = keys;

    /// <summary>The point on the track the pilot aims at now.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Call once a frame, before the frame runs.</summary>
    public void Drive()
    {
        var kart = PlayerCar.player;
        var points = PlayerCar.pointList;
        if (kart is null || points is null || points.Count < 3)
        {
            Release();
            return;
        }
        Vector3 position = kart.transform.position;
        _nearest = NearestPoint(points, position, _nearest);
        Target = AlongTrack(points, _nearest, position, LookAhead);
        Vector3 local = kart.transform.InverseTransformPoint(Target);
        _keys.SetKey(Key.W, true);
        _keys.SetKey(Key.D, local.X > DeadBand);
        _keys.SetKey(Key.A, local.X < -DeadBand);
    }

    public void Release()
    {
        _keys.SetKey(Key.W, false);
        _keys.SetKey(Key.A, false);
        _keys.SetKey(Key.D, false);
    }

    /// <summary>
    /// The point <paramref name="distance"/> down the track from the kart's place on it: from the nearest point's
    /// segment on, walking the point list.
    /// </summary>
    private static Vector3 AlongTrack(List<Vector3> points, int nearest, Vector3 position, float distance)
    {
        int n = points.Count;
        Vector3 a = points[nearest], b = points[(nearest + 1) % n];
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(position - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        Vector3 from = a + ab * t;
        int next = (nearest + 1) % n;
        for (int guard = 0; guard < n; guard++)
        {
            Vector3 to = points[next];
            float d = Vector3.Distance(from, to);
            if (d >= distance) return from + (to - from) * (distance / MathF.Max(d, 1e-6f));
            distance -= d;
            from = to;
            next = (next + 1) % n;
        }
        return from;
    }

    /// <summary>The nearest point, searched near the last one once known (karts do not jump along the track).</summary>
    private static int NearestPoint(List<Vector3> points, Vector3 p, int hint)
    {
        int n = points.Count;
        int best = 0;
        float bestD = float.MaxValue;
        int from = hint < 0 ? 0 : hint - 3, to = hint < 0 ? n : hint + 6;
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
}
