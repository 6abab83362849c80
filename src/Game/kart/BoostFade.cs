using System.Numerics;

namespace KartRace.Game.Kart;

/// <summary>
/// Brings a kart back to its speed cap once a boost (a pad or a nitro charge) is spent. Above the cap the engine
/// stops pushing, but nothing else pulls the speed back (the body has no drag once racing, and the road's
/// friction takes only a few units a second), so without this every pad would add to the speed for good.
/// The flat speed above the cap falls at a fixed rate, never below the cap, and the fall per second is the same
/// whatever the step length.
/// </summary>
public static class BoostFade
{
    /// <summary>Units per second the speed above the cap loses each second once the boost is spent.</summary>
    public const float ReturnRate = 25f;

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
