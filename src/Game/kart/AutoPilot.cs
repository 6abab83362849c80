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

    /// <summary>How many track points ahead the pilot aims.</summary>
    public int LookAhead { get; set; } = 2;

    /// <summary>Sideways offset of the target, in units, below which the pilot holds no steering key.</summary>
    public float DeadBand { get; set; } = 1.5f;

    public AutoPilot(ScriptedInput keys) => _keys = keys;

    /// <summary>The track point the pilot aims at now, or -1.</summary>
    public int TargetPoint { get; private set; } = -1;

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
        TargetPoint = (_nearest + LookAhead) % points.Count;
        Vector3 local = kart.transform.InverseTransformPoint(points[TargetPoint]);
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
