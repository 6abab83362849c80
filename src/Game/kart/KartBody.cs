using System.Numerics;

namespace KartRace.Game.Kart;

/// <summary>
/// The authored physical make-up of every kart: its body and collider, and the handling values the tuning
/// leaves alone. Chosen together so the force rules give a kart a player can steer:
/// <list type="bullet">
/// <item>Mass 1000: the air push of -500000 × dt is not scaled by mass, so this keeps it near one extra g.</item>
/// <item>A 2 × 1 × 3 box and angular drag 38: the full-lock torque adds 1.2 to 1.8 rad/s of yaw a step (by
/// vehicle type) against the box's yaw inertia (mass cancels out of it), and the drag holds the full-lock yaw
/// rate between about 1.7 and 2.4 rad/s, so a kart at top speed still takes the track's 77-unit curves.</item>
/// <item>driftMin 0.5 keeps a fifth of the side slide removed each step at top speed, maxSpeedToTurn 5 stops
/// spinning on the spot, YSpeedLimit 10 keeps bumps from launching a kart.</item>
/// </list>
/// </summary>
public sealed record KartBody(
    float Mass = 1000f,
    Vector3 ColliderSize = default,
    Vector3 ColliderCenter = default,
    float AngularDrag = 38f,
    float Friction = 0.3f,
    float DriftMin = 0.5f,
    float MaxSpeedToTurn = 5f,
    float YSpeedLimit = 10f,
    float ProbeHeight = 0.5f)
{
    public static readonly KartBody Default = new(ColliderSize: new Vector3(2f, 1f, 3f), ColliderCenter: new Vector3(0f, 0.5f, 0f));

    /// <summary>The centre of mass the kart sets at start, in its local axes: low, so it sits on its wheels.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, -0.25f, 0f);

    public const float StartDrag = 20f;
    public const string KartTag = "Player";
}
