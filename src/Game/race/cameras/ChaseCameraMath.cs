using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Race.Cameras;

/// <summary>
/// The chase camera's rules as pure functions: a level rotation on the kart's heading, a swing toward the
/// direction of travel as the kart nears top speed, and a seat 5.5 above and <c>distance</c> behind along the
/// camera's own yaw.
/// </summary>
public static class ChaseCameraMath
{
    public const float Height = 5.5f;
    public const float RotationRate = 5f;
    public const float PositionSmoothTime = 0.015f;
    public const float FovSmoothTime = 0.025f;
    public const float FovPerTurbo = 4f;
    public const float StillSpeed = 0.0001f;
    /// <summary>Horizontal speeds below this keep the level rotation: too little to tell a direction from.</summary>
    public const float MinLookSpeed = 0.5f;
    /// <summary>Height above the kart's origin the view-clearing ray starts from: above its body, below the seat.</summary>
    public const float PivotHeight = 1.5f;
    /// <summary>
    /// How far in front of a hit the camera stays: more than the reach of its near plane's corners (0.3 ahead at
    /// 60 degrees is about 0.4 to a corner), so no corner dips into what it stopped at.
    /// </summary>
    public const float ClearMargin = 0.6f;

    /// <summary>
    /// The kart's heading with the camera's pitch and roll taken from its own rotation's x and z components
    /// read as degrees: level to within a degree, and stable (a true Euler read would wander at gimbal lock).
    /// </summary>
    public static Quaternion LevelRotation(Quaternion current, float kartYawDegrees) =>
        Quat.Euler(current.X, kartYawDegrees, current.Z);

    /// <summary>
    /// The next rotation of the chase. Looks along the horizontal velocity only, so a kart falling straight down
    /// keeps the level rotation instead of turning the camera to NaN; a kart at rest snaps to the level rotation.
    /// </summary>
    public static Quaternion ChaseRotation(Quaternion current, float kartYawDegrees, Vector3 velocity, float maxSpeed, float frameTime)
    {
        var level = LevelRotation(current, kartYawDegrees);
        float speed = velocity.Length();
        if (!(speed > StillSpeed)) return level;
        var look = Quat.LookRotationHorizontal(velocity, level, MinLookSpeed);
        // The swing follows the horizontal speed: a fall says nothing about where the kart is going.
        float flatSpeed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        float share = maxSpeed > 0f ? MathF.Min(flatSpeed / maxSpeed, 1f) : 1f;
        var target = Quat.Lerp(level, look, share);
        var next = Quat.Lerp(current, target, frameTime * RotationRate);
        return IsFinite(next) ? next : level;
    }

    /// <summary>The camera's seat: above the kart and behind it along the camera's yaw (radians).</summary>
    public static Vector3 Seat(Vector3 kartPosition, float yawRadians, float distance) =>
        kartPosition + new Vector3(-MathF.Sin(yawRadians) * distance, Height, -MathF.Cos(yawRadians) * distance);

    /// <summary>Yaw of a rotation in radians (its forward's heading, 0 along +z, positive toward +x).</summary>
    public static float YawRadians(Quaternion rotation)
    {
        var f = Vector3.Transform(Vec3.forward, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return Quat.ToEuler(rotation).Y * Mathf.Deg2Rad;
        return MathF.Atan2(f.X, f.Z);
    }

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
