using System.Numerics;

namespace KartRace.RaceBots;

/// <summary>
/// A bot's kart, driven along the track's path rather than simulated: it speeds up and brakes to the path's
/// speed profile scaled by its own pace, holds a lane that drifts from its grid slot to the racing line, and
/// counts its distance from the start line to know its lap.
/// </summary>
public sealed class BotDriver
{
    public const float Acceleration = 9f;

    private readonly TrackPath _path;
    private readonly float _pace;
    private readonly float _startLane;
    private readonly float _lane;
    private float _s;

    /// <param name="startId">grid slot the kart starts from.</param>
    /// <param name="pace">share of the profile's speed this kart holds (0.85 to 1 makes a field).</param>
    public BotDriver(TrackPath path, int startId, float pace, float lane, int laps)
    {
        _path = path;
        _pace = pace;
        _startLane = OnlineGrid.SideOffset(startId);
        _lane = lane;
        Laps = laps;
        _s = -OnlineGrid.DistanceBehindStart(startId);
        Travelled = 0f;
    }

    public int Laps { get; }

    /// <summary>Speed along the track, units/s.</summary>
    public float Speed { get; private set; }

    /// <summary>Distance driven since the start.</summary>
    public float Travelled { get; private set; }

    /// <summary>Distance from the start line; negative on the grid.</summary>
    public float FromStart => _s;

    /// <summary>The lap being driven, from 1; Laps + 1 once finished.</summary>
    public int Lap => _s < 0f ? 1 : Math.Min(Laps + 1, (int)(_s / _path.Length) + 1);

    public bool Finished => _s >= Laps * _path.Length;

    /// <summary>The track point last passed.</summary>
    public int Point => _path.PointAt(_s);

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;
    public Vector3 Velocity { get; private set; }

    /// <summary>Steering the kart shows: -1 left, 0 straight, 1 right.</summary>
    public int Steer { get; private set; }

    /// <summary>Stands the kart on its grid slot.</summary>
    public void Place() => Pose();

    /// <summary>Drives <paramref name="dt"/> seconds; once finished the kart rolls to a stop.</summary>
    public void Step(float dt)
    {
        float target = Finished ? 0f : _path.SpeedLimitAt(_s + Speed * 0.5f) * _pace;
        if (Speed < target) Speed = MathF.Min(target, Speed + Acceleration * dt);
        else Speed = MathF.Max(target, Speed - TrackPath.Braking * dt);
        _s += Speed * dt;
        Travelled += Speed * dt;
        float turn = _path.TurnAt(_s);
        Steer = turn > 0.002f ? 1 : turn < -0.002f ? -1 : 0;
        Pose();
    }

    private void Pose()
    {
        var tangent = _path.TangentAt(_s);
        var right = Vector3.Normalize(new Vector3(tangent.Z, 0f, -tangent.X));
        // The grid slot's lane melts into the kart's own lane over the first 150 units.
        float blend = Math.Clamp(Travelled / 150f, 0f, 1f);
        float lane = _startLane + (_lane - _startLane) * blend;
        Position = _path.PositionAt(_s) + right * lane + new Vector3(0f, OnlineGrid.Lift + 0.4f, 0f);
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(tangent.X, tangent.Z));
        Velocity = tangent * Speed;
    }
}
