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
    public void Drive() => Drive(default);

    /// <summary>
    /// As <see cref="Drive()"/>, giving way to the player: while <paramref name="player"/> holds a pedal the pilot
    /// lets go of the throttle, and while it holds a steering direction the pilot steers not at all, so the player's
    /// brake brakes and the player's steering steers.
    /// </summary>
    public void Drive(in HeldDirections player)
    {
        var kart = PlayerCar.player;
        var points = PlayerCar.pointList;
        if (kart is null || points is null || points.Count < 3)
        {
            Release();
            return;
        }
        Vector3 position = kart.transform.position;
        _nearest = TrackWalk.Nearest(points, position, _nearest);
        Target = TrackWalk.Ahead(points, _nearest, position, LookAhead);
        Vector3 local = kart.transform.InverseTransformPoint(Target);
        var keys = KeysFor(local.X, DeadBand, player);
        _keys.SetKey(Key.W, keys.throttle);
        _keys.SetKey(Key.D, keys.right);
        _keys.SetKey(Key.A, keys.left);
    }

    /// <summary>The pilot's keys for a target <paramref name="targetRight"/> units to the kart's right, beside what the player holds.</summary>
    public static (bool throttle, bool left, bool right) KeysFor(float targetRight, float deadBand, in HeldDirections player)
    {
        bool pedal = player.forward || player.backward;
        bool steering = player.left || player.right;
        return (!pedal, !steering && targetRight < -deadBand, !steering && targetRight > deadBand);
    }

    public void Release()
    {
        _keys.SetKey(Key.W, false);
        _keys.SetKey(Key.A, false);
        _keys.SetKey(Key.D, false);
    }
}
