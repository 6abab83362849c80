using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public Color startColor;

    /// <summary>Age as a fraction of the lifetime, in [0, 1].</summary>
    public readonly float life01 => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits particles from its object along its forward inside a cone, moves them (speed, gravity) and lets them
/// die after their lifetime; colour and size follow the particle's age. Simulated by <see cref="RenderWorld"/>
/// each frame in scaled time, headless too; the backend draws each particle as a quad facing the camera.
/// </summary>
public sealed class ParticleEmitter : Objects.Behaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private Rng _rng = new(1);

    /// <summary>Particles born per second of scaled time while emitting.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; set; } = 1f;

    /// <summary>Speed at birth along the emission direction, world units per second.</summary>
    public float startSpeed { get; set; } = 2f;

    public float startSize { get; set; } = 0.5f;

    /// <summary>Size at the end of life (a particle grows or shrinks linearly).</summary>
    public float endSize { get; set; } = 0.5f;

    /// <summary>Colour at birth; multiplied by the colour over life.</summary>
    public Color startColor { get; set; } = Color.white;

    /// <summary>Colour multiplier at birth; it blends to <see cref="colorOverLifetimeEnd"/> at death.</summary>
    public Color colorOverLifetimeStart { get; set; } = Color.white;

    public Color colorOverLifetimeEnd { get; set; } = new(1, 1, 1, 0);

    /// <summary>Half-angle of the emission cone around the object's forward, degrees (0 a straight jet, 180 all round).</summary>
    public float coneAngle { get; set; } = 25f;

    /// <summary>Particles start this far from the emitter, in a random direction.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Multiplier of the world's gravity (9.81 down).</summary>
    public float gravityModifier { get; set; }

    public int maxParticles { get; set; } = 1000;

    /// <summary>Whether new particles are born (live ones finish their lives either way).</summary>
    public bool isEmitting { get; private set; } = true;

    /// <summary>Null draws with the backend's soft round dot, blended.</summary>
    public Material? material { get; set; }

    public int particleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => isEmitting = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0;
    }

    /// <summary>Makes the random choices repeatable.</summary>
    public void SetSeed(int seed) => _rng = new Rng(seed);

    /// <summary>Emits particles at once, regardless of the rate.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        Vector3 origin = transform.position;
        Quaternion rot = transform.rotation;
        for (int i = 0; i < count; i++) Spawn(origin, rot);
    }

    public float SizeAt(in Particle p) => Mathf.Lerp(startSize, endSize, p.life01);

    public Color ColorAt(in Particle p) => p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.life01);

    /// <summary>Advances the emitter by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 gravity = new(0, -9.81f * gravityModifier, 0);
        int live = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            _particles[live++] = p;
        }
        _count = live;
        if (!isEmitting || emissionRate <= 0f) return;
        _emitDebt += emissionRate * QualitySettings.particleFactor * dt;
        int born = (int)_emitDebt;
        if (born == 0) return;
        _emitDebt -= born;
        Vector3 origin = transform.position;
        Quaternion rot = transform.rotation;
        for (int i = 0; i < born; i++) Spawn(origin, rot);
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        Vector3 dir = Vector3.Transform(ConeDirection(), rot);
        Vector3 start = origin;
        if (shapeRadius > 0f) start += RandomUnit() * (shapeRadius * _rng.NextValue());
        _particles[_count++] = new Particle
        {
            position = start,
            velocity = dir * startSpeed,
            age = 0f,
            lifetime = MathF.Max(1e-3f, lifetime),
            startColor = startColor,
        };
    }

    private Vector3 ConeDirection()
    {
        // Uniform over the spherical cap of the cone's half-angle.
        float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
        float z = Mathf.Lerp(1f, cosMax, _rng.NextValue());
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = _rng.NextValue() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomUnit()
    {
        float z = _rng.NextRange(-1f, 1f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = _rng.NextValue() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    protected internal override void OnEngineEnable() => RenderWorld.Add(this);

    protected internal override void OnEngineDisable() => RenderWorld.Remove(this);

    protected internal override void OnEngineDestroy() => RenderWorld.Remove(this);
}

/// <summary>Quads that face the camera.</summary>
public static class Billboard
{
    /// <summary>
    /// The four corners of a square of <paramref name="size"/> centred on <paramref name="center"/> in the camera's
    /// plane, in the order (bottom-left, bottom-right, top-right, top-left) as seen by the camera. Triangles
    /// (0, 2, 1) and (0, 3, 2) then face the camera by the engine's winding rule.
    /// </summary>
    public static void Corners(Vector3 center, Vector3 cameraRight, Vector3 cameraUp, float size, Span<Vector3> corners)
    {
        Vector3 r = cameraRight * (size * 0.5f), u = cameraUp * (size * 0.5f);
        corners[0] = center - r - u;
        corners[1] = center + r - u;
        corners[2] = center + r + u;
        corners[3] = center - r + u;
    }
}
