/*
 * Checks a particle emitter by running it in simulated time. Each emitter test starts a
 * HeadlessHost, gets a seeded emitter from MakeEmitter, sets what it needs, advances the host, and
 * then reads the live count or the particles themselves. Tests of emission use a rate, while tests
 * of motion and looks set the rate to 0 and call Emit, so they know exactly which particles exist.
 * The last test needs no host and checks the corner order of camera-facing quads.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleEmitter MakeEmitter(HeadlessHost host, float rate, float lifetime)
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        e.emissionRate = rate;
        e.lifetime = lifetime;
        // A fixed seed makes the random directions the same on each run, so the range checks can't
        // fail by chance.
        e.SetSeed(42);
        return e;
    }

    [Fact]
    public void Emission_FollowsTheRate_AndParticlesDieAfterTheirLifetime()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 30f, lifetime: 10f);
        host.RunSeconds(1f);
        // No particle reaches its 10 second lifetime in the first second, so the count is simply
        // rate times time, with one either way for step rounding.
        Assert.InRange(e.particleCount, 29, 31);
        e.Stop();
        // Slightly longer than a lifetime, so that even the last particle emitted before Stop has
        // expired.
        host.RunSeconds(10.1f);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void LiveCount_SettlesAtRateTimesLifetime()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 100f, lifetime: 1f);
        host.RunSeconds(3f);
        // Three seconds is well past the 1 second lifetime, so births and deaths balance at 100 x
        // 1 = 100.
        Assert.InRange(e.particleCount, 95, 105);
    }

    [Fact]
    public void MaxParticles_CapsTheLiveCount()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 1000f, lifetime: 5f);
        e.maxParticles = 50;
        host.RunSeconds(1f);
        Assert.Equal(50, e.particleCount);
    }

    [Fact]
    public void Particles_LeaveAlongTheEmittersForward_AtTheStartSpeed()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 0f, lifetime: 5f);
        e.coneAngle = 0f;
        e.startSpeed = 4f;
        // A yaw of 90 degrees turns forward from +z to +x. At speed 4 for half a second the
        // particles travel 2 units along x and none along z.
        e.transform.rotation = Quat.Euler(0, 90, 0);
        e.Emit(3);
        host.RunSeconds(0.5f);
        Assert.Equal(3, e.particleCount);
        foreach (var p in e.Particles.ToArray())
        {
            Assert.Equal(2f, p.position.X, 1);
            Assert.Equal(0f, p.position.Z, 3);
        }
    }

    [Fact]
    public void ConeAngle_BoundsTheDirections()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 0f, lifetime: 5f);
        e.coneAngle = 30f;
        e.Emit(200);
        host.Step();
        Assert.Equal(200, e.particleCount);
        float widest = 0f;
        foreach (var p in e.Particles.ToArray())
        {
            float angle = Vec3.Angle(Vector3.UnitZ, p.velocity);
            Assert.True(angle <= 30.5f, $"a particle left at {angle} degrees");
            widest = MathF.Max(widest, angle);
        }
        // Spread over the cone, not all straight ahead.
        Assert.True(widest > 20f, $"the widest direction is {widest} degrees");
    }

    [Fact]
    public void Gravity_PullsParticlesDown()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 0f, lifetime: 5f);
        e.startSpeed = 0f;
        e.gravityModifier = 1f;
        e.Emit(1);
        host.RunSeconds(1f);
        // Starting at rest, a particle under full gravity gains a little under 10 units per second
        // downward in one second.
        Assert.InRange(e.Particles[0].velocity.Y, -10f, -9.5f);
    }

    [Fact]
    public void ColourAndSize_FollowTheParticlesAge()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 0f, lifetime: 2f);
        e.startColor = new Color(1, 0.5f, 0, 1);
        e.colorOverLifetimeStart = Color.white;
        e.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
        e.startSize = 1f;
        e.endSize = 3f;
        e.Emit(1);
        host.RunSeconds(1f);
        var p = e.Particles[0];
        // One second of a two second lifetime is the halfway point. Size is then midway from 1 to
        // 3, and alpha midway from 1 to 0; green stays 0.5 because the start colour is multiplied
        // by a gradient whose green is 1 throughout.
        Assert.Equal(0.5f, p.life01, 1);
        Assert.Equal(2f, e.SizeAt(p), 1);
        Color c = e.ColorAt(p);
        Assert.Equal(0.5f, c.g, 2);
        Assert.Equal(0.5f, c.a, 1);
    }

    [Fact]
    public void LowQuality_EmitsFewerParticles()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 100f, lifetime: 10f);
        QualitySettings.SetQualityLevel(0);
        host.RunSeconds(1f);
        // At full rate there would be about 100 particles, so the lowest level must cut emission
        // to between a fifth and a third.
        Assert.InRange(e.particleCount, 20, 30);
    }

    [Fact]
    public void AnInactiveEmitter_IsNotSimulated()
    {
        using var host = new HeadlessHost();
        var e = MakeEmitter(host, rate: 100f, lifetime: 10f);
        e.gameObject.SetActive(false);
        host.RunSeconds(1f);
        Assert.Equal(0, e.particleCount);
    }

    public static TheoryData<float, float> CameraTurns => new() { { 0, 0 }, { 90, 0 }, { 37, -50 }, { 200, 80 } };

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void BillboardQuads_FaceTheCamera(float yaw, float pitch)
    {
        Quaternion rot = Quat.Euler(pitch, yaw, 0);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot);
        // The camera looks along its forward axis, so the direction from the quad back to it is
        // the opposite.
        Vector3 toCamera = -Vector3.Transform(Vector3.UnitZ, rot);
        Span<Vector3> c = stackalloc Vector3[4];
        Billboard.Corners(new Vector3(3, 1, 2), right, up, 2f, c);
        // The two triangles share the diagonal from corner 0 to corner 2 and are listed in the
        // order that fronts the camera; reordering the corners would get the quad culled.
        Assert.True(Vector3.Dot(Winding.FaceNormal(c[0], c[2], c[1]), toCamera) > 0f);
        Assert.True(Vector3.Dot(Winding.FaceNormal(c[0], c[3], c[2]), toCamera) > 0f);
        Assert.Equal(2f, Vector3.Distance(c[0], c[1]), 4);
    }
}
