using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Kart;

/// <summary>The exhaust flame: as many particles a second as twenty times the kart's nitro level, none without nitro.</summary>
public sealed class nitroParticles : Behaviour
{
    public const float RatePerTurbo = 20f;

    public ParticleEmitter? ps;
    public PlayerCar? car;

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
    }
}
