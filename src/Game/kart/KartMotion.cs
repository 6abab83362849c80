using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Game.Kart;

/// <summary>The tuning values the force step reads, gathered so the step is a pure function.</summary>
public readonly record struct KartDrive(float power, float maxSpeed, float carGrip, float turnSpeed, float driftMin, float carMass);

/// <summary>
/// The motion values of one physics step: what the kart's velocity and axes give, and the forces that follow
/// from its inputs. Pure, so the force rules are checked without a physics world.
/// </summary>
public struct KartMotion
{
    /// <summary>Added to the engine and grip forces in the air, not scaled by mass.</summary>
    public const float AirPush = -500000f;

    /// <summary>Speeds above this share of the top speed turn no harder.</summary>
    public const float TurnSpeedShare = 0.05f;

    public Vector3 flatVelo, flatDir, relativeVelocity, engineForce, turnVec, imp;
    public float slideSpeed, mySpeed, drift, actualGrip;

    public static KartMotion Compute(in KartDrive k, Vector3 velocity, Quaternion rotation, float throttle, float horizontal, float dt)
    {
        var m = new KartMotion();
        Vector3 right = Vector3.Transform(Vec3.right, rotation);
        Vector3 forward = Vector3.Transform(Vec3.forward, rotation);
        m.flatVelo = new Vector3(velocity.X, 0f, velocity.Z);
        m.flatDir = Vec3.Normalized(new Vector3(forward.X, 0f, forward.Z));
        m.relativeVelocity = Vector3.Transform(m.flatVelo, Quaternion.Conjugate(rotation));
        m.slideSpeed = Vector3.Dot(m.flatVelo, right);
        m.mySpeed = m.flatVelo.Length();
        m.engineForce = m.flatDir * (k.power * throttle * k.carMass);
        float speedShare = k.maxSpeed > 0f ? m.mySpeed / k.maxSpeed : 0f;
        m.turnVec = Vec3.up * (k.turnSpeed * horizontal * k.carMass * 800f * MathF.Min(speedShare, TurnSpeedShare) * (1f - dt));
        m.drift = MathF.Min(speedShare, 1f);
        m.actualGrip = Mathf.Lerp(100f, k.carGrip * (k.driftMin + 1f - m.drift), Mathf.Clamp01(m.mySpeed * 0.02f));
        m.imp = right * -(m.actualGrip * m.slideSpeed * k.carMass);
        return m;
    }
}
