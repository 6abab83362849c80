/*
 * Hangs what is seen and heard of a kart on an object that already exists. Dress is the entry
 * point: it puts a model child under the kart, fills it with the body, rider, wheels, flame and
 * shadow, and places the engine's audio source on the kart itself. Wheels are built before the car
 * component receives them. The two sound clips and the flame material are static, so all dressed
 * karts share them.
 */
using System.Numerics;
using KartRace.Engine.Animation;
using KartRace.Engine.Audio;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Kart;
using KartRace.Game.Audio;

namespace KartRace.Game.Content;

/// <summary>
/// What a kart shows and sounds like beyond its physics: the body, the animated rider on its seat, four rolling
/// wheels (the front pair steering), the nitro flame, the engine note and a blob shadow.
/// </summary>
public static class KartDressing
{
    /// <summary>
    /// The ghost kart uses the body, rider mesh and wheel names too, so a change here renames its
    /// parts as well. Wheels are numbered from 0, as in "Wheel0" to "Wheel3".
    /// </summary>
    public const string ModelName = "Model", RiderName = "Rider", NitroName = "NitroFlame", BodyName = "Body", RiderMeshName = "RiderMesh",
        WheelPrefix = "Wheel";

    /// <summary>
    /// Null until first asked for, then kept, so each sound is synthesised once however many karts
    /// are dressed.
    /// </summary>
    private static AudioClip? _engineClip, _hitClip;

    private static readonly Material FlameLook = new("nitro flame") { lit = false, receivesFog = false };

    public static AudioClip EngineClip => _engineClip ??= AudioSynth.EngineHum();

    public static AudioClip HitClip => _hitClip ??= AudioSynth.Beep(170f, 0.18f, "hit");

    public static void Dress(SceneObject kart, KartModel model, Material lit, Material shadowMaterial)
    {
        var visual = new SceneObject(ModelName);
        visual.transform.SetParent(kart.transform, false);
        var body = model.Body.AddVisual(BodyName, visual.transform, lit);
        KartPaint.Paint(body, lit, model.Colors.Body);
        AddRider(visual.transform, model, lit);
        var wheels = AddWheels(visual.transform, model, lit);
        // The car component must be on the kart before this runs; without it the wheels are still
        // built but no car receives them. AddWheels returns front left, front right, rear left,
        // rear right, so rear right, index 3, moves to slot 1.
        if (kart.GetComponent<PlayerCar>() is { } car)
        {
            // Front left, rear right, front right, rear left.
            car.wheelTransform = new Transform?[] { wheels[0], wheels[3], wheels[1], wheels[2] };
        }
        AddNitroFlame(visual.transform, model);
        AddEngineSound(kart);

        // The quad lies 0.03 above the kart's origin, which is at ground level, since two surfaces
        // at one height would flicker.
        var shadow = new MeshBuilder();
        shadow.Quad(new Vector3(-1.1f, 0.03f, -1.7f), new Vector3(1.1f, 0.03f, -1.7f), new Vector3(1.1f, 0.03f, 1.7f), new Vector3(-1.1f, 0.03f, 1.7f), Vec3.up, Color.white);
        shadow.AddVisual("Shadow", visual.transform, shadowMaterial);
    }

    /// <summary>The rider turns about its seat: a pivot there carries the animator, and the mesh hangs under it.</summary>
    public static SceneObject AddRider(Transform parent, KartModel model, Material lit)
    {
        var pivot = new SceneObject(RiderName);
        pivot.transform.SetParent(parent, false);
        pivot.transform.localPosition = model.RiderSeat;
        var mesh = model.Rider.AddVisual(RiderMeshName, pivot.transform, lit);
        KartPaint.Paint(mesh, lit, model.Colors.Suit);
        // Rider vertices are measured from the kart's origin, so this cancels the pivot's offset.
        // For vehicle type 1 the seat is (0, 0.95, -0.2) and the mesh moves by (0, -0.95, 0.2),
        // leaving the rider in place while turns happen about the seat.
        mesh.transform.localPosition = -model.RiderSeat;
        var animator = pivot.AddComponent<Animator>();
        animator.runtimeAnimatorController = RiderAnimation.Controller;
        var hit = pivot.AddComponent<AudioSource>();
        hit.clip = HitClip;
        hit.playOnAwake = false;
        hit.spatialBlend = 1f;
        hit.outputAudioMixerGroup = GameMixer.Group(GameMixer.SfxGroup);
        pivot.AddComponent<PlayerAnimController>();
        pivot.AddComponent<RiderPose>();
        return pivot;
    }

    private static Transform[] AddWheels(Transform parent, KartModel model, Material lit)
    {
        var wheelMesh = model.Wheel.Build("Wheel");
        var transforms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(WheelPrefix + i);
            w.transform.SetParent(parent, false);
            w.transform.localPosition = model.WheelPositions[i];
            w.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            // Materials go by submesh: the tyre is 0 and the hub is 1 (PaintSubmesh), so the order
            // matters.
            w.AddComponent<MeshRenderer>().sharedMaterials = new[] { lit, KartPaint.Plain(lit, KartModels.Hub) };
            var spin = w.AddComponent<Wheels>();
            // Holds because each model lists its front pair first in WheelPositions.
            spin.front = i < 2;
            spin.wheelSpeed = Wheels.RollingSpeed(model.WheelRadius);
            spin.tiltAmount = 25f;
            transforms[i] = w.transform;
        }
        return transforms;
    }

    private static void AddNitroFlame(Transform parent, KartModel model)
    {
        var flame = new SceneObject(NitroName);
        flame.transform.SetParent(parent, false);
        // Half a unit behind the rearmost wheel centre: the racer's rear wheels at -1.05 put the
        // flame at -1.55.
        float back = MathF.Min(model.WheelPositions[2].Z, model.WheelPositions[3].Z) - 0.5f;
        flame.transform.localPosition = new Vector3(0f, model.WheelRadius + 0.15f, back);
        // Particles leave along the emitter's forward axis: out of the back of the kart.
        flame.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        var e = flame.AddComponent<ParticleEmitter>();
        // No particles flow until something raises this rate.
        e.emissionRate = 0f;
        e.lifetime = 0.28f;
        e.startSpeed = 7f;
        e.startSize = 0.55f;
        e.endSize = 0.15f;
        e.coneAngle = 9f;
        e.maxParticles = 64;
        e.startColor = new Color(0.55f, 0.8f, 1f, 1f);
        e.colorOverLifetimeStart = new Color(1f, 1f, 1f, 1f);
        e.colorOverLifetimeEnd = new Color(0.2f, 0.4f, 1f, 0f);
        var cone = new MeshBuilder();
        // Along +z of the emitter (out of the back of the kart): a blue jet round a white-hot core.
        cone.AddTaperedBox(new Vector3(0f, 0f, 1.1f), new Vector3(0.7f, 2.2f, 0.7f), 0.08f, 0.08f, new Color(0.25f, 0.6f, 1f), Quat.Euler(90f, 0f, 0f));
        // Each centre is half its box's length, 0.7 of 1.4 here and 1.1 of 2.2 above, so both
        // start at the emitter and reach backwards. The 90 degree turn lays the box's height along
        // z.
        cone.AddTaperedBox(new Vector3(0f, 0f, 0.7f), new Vector3(0.4f, 1.4f, 0.4f), 0.05f, 0.05f, new Color(0.9f, 0.97f, 1f), Quat.Euler(90f, 0f, 0f));
        var coneObject = cone.AddVisual("FlameCone", flame.transform, FlameLook);
        var glow = flame.AddComponent<nitroParticles>();
        glow.flame = coneObject.GetComponent<MeshRenderer>();
        // The cone starts hidden, so a newly dressed kart shows no jet.
        if (glow.flame is not null) glow.flame.enabled = false;
    }

    private static void AddEngineSound(SceneObject kart)
    {
        var source = kart.AddComponent<AudioSource>();
        source.clip = EngineClip;
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 0.35f;
        source.minDistance = 4f;
        source.maxDistance = 120f;
        source.outputAudioMixerGroup = GameMixer.Group(GameMixer.EngineGroup);
    }
}
