using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;

namespace KartRace.Game.Kart;

/// <summary>
/// The exhaust flame: as many particles a second as twenty times the kart's nitro level, none without nitro, and a
/// flickering cone (<see cref="flame"/>) as long as the nitro is strong. The particles stay where they were made, so
/// at speed they trail; the cone rides with the kart, so the flame reads as one.
/// </summary>
public sealed class nitroParticles : Behaviour
{
    public const float RatePerTurbo = 20f;

    public ParticleEmitter? ps;
    public PlayerCar? car;
    /// <summary>The cone's renderer, under the emitter; optional.</summary>
    public Renderer? flame;

    /// <summary>Nitro level at which the cone is at full length.</summary>
    public const float FullFlame = 5f;

    protected override void Awake()
    {
        ps = GetComponent<ParticleEmitter>();
        car = GetComponentInParent<PlayerCar>();
    }

    protected override void Update()
    {
        if (ps is null || car is null) return;
        // Nitro decays a step past 0, which would ask for a negative rate.
        ps.emissionRate = MathF.Max(0f, car.turbo * RatePerTurbo);
        if (flame is null) return;
        float strength = Math.Clamp(car.turbo / FullFlame, 0f, 1f);
        bool lit = strength > 0.02f;
        if (flame.enabled != lit) flame.enabled = lit;
        if (!lit) return;
        // A flicker of its own per kart, from the clock: no random draw, no allocation.
        float flicker = 0.85f + 0.15f * MathF.Sin(Time.time * 53f + car.transform.position.X);
        flame.transform.localScale = new Vector3(0.6f + 0.4f * strength, 0.6f + 0.4f * strength, strength * flicker);
    }
}
