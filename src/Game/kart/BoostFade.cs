using System.Numerics;

namespace KartRace.Game.Kart;

/// <summary>
/// How far a boost (a pad or a nitro charge) takes a kart past its speed cap, and how it comes back. While
/// <c>turbo</c> lasts the engine pushes a share harder (turbo / 10) up to half as much again as the cap; speed
/// above that top (a nitro charge's push) and, once the turbo is spent, above the cap fades back at a fixed rate,
/// never below it. Without the fade nothing would bring the kart back: the body has no drag once racing and the
/// road's friction takes only a few units a second, so every pad used to add to the speed for good. The fall per
/// second is the same whatever the step length.
/// </summary>
public static class BoostFade
{
    /// <summary>Units per second the speed above the top loses each second.</summary>
    public const float ReturnRate = 25f;

    /// <summary>How much a unit of <c>turbo</c> raises the engine force, as a share.</summary>
    public const float SharePerTurbo = 0.1f;

    /// <summary>How far past the cap a boost can push: half as much again.</summary>
    public const float BoostShare = 0.5f;

    /// <summary>The top speed the engine pushes to: raised while <paramref name="turbo"/> lasts, the cap once it is spent.</summary>
    public static float BoostedCap(float cap, float turbo) => turbo > 0f ? cap * (1f + BoostShare) : cap;

    /// <summary>The flat speed after <paramref name="dt"/> seconds of fading toward <paramref name="cap"/>.</summary>
    public static float Step(float speed, float cap, float dt)
    {
        if (!(speed > cap) || !(dt > 0f)) return speed;
        return MathF.Max(cap, speed - ReturnRate * dt);
    }

    /// <summary>
    /// <paramref name="velocity"/> with its flat part faded toward <paramref name="cap"/>, its heading and its
    /// vertical part kept.
    /// </summary>
    public static Vector3 Velocity(Vector3 velocity, float cap, float dt)
    {
        float flat = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        float faded = Step(flat, cap, dt);
        if (faded == flat || flat <= 0f) return velocity;
        float k = faded / flat;
        return new Vector3(velocity.X * k, velocity.Y, velocity.Z * k);
    }
}
