/*
 * Checks the sound, rider, wheel, flame and menu components one at a time, on small objects built
 * in code instead of a full race. A test first creates a HeadlessHost with cleared registrations,
 * then builds its objects, and then steps frames, because components update just when the host
 * steps. Rider builds an animated rider and FloatingKart a kart with one wheel. The pure formulas
 * for engine pitch and kart ratings are checked without a host.
 */
using System.Numerics;
using KartRace.Engine.Animation;
using KartRace.Engine.Audio;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Audio;

namespace KartRace.Game.Tests.Kart;

public class PresentationTests
{
    /// <summary>
    /// Speed 6.25 is halfway between the rows for 0 and 12.5, and its pitch 0.375 halfway between
    /// 0.25 and 0.5. At 12.5 the second gear begins. Off the ground the gear stays but the note is
    /// lower, 0.375 instead of 0.5. A top speed of 0 must give first gear and the idle pitch, not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, true, 1, 0.25f)]
    [InlineData(30f, 6.25f, true, 1, 0.375f)]
    [InlineData(30f, 12.5f, true, 2, 0.5f)]
    [InlineData(30f, 12.5f, false, 2, 0.375f)]
    [InlineData(30f, 30f, true, 3, 1.05f)]
    [InlineData(0f, 10f, true, 1, 0.25f)]
    public void EnginePitch_ClimbsThroughEachGear(float maxSpeed, float speed, bool grounded, int gear, float pitch)
    {
        Assert.Equal(gear, EngineSound.Gear(maxSpeed, speed));
        Assert.Equal(pitch, EngineSound.Pitch(maxSpeed, speed, grounded), 4);
    }

    /// <summary>A rider on its own: animator, hit sound and controller, optionally a pooler with sparks.</summary>
    private static PlayerAnimController Rider(bool pooler)
    {
        if (pooler)
        {
            // The pool refers to its objects by template name, so "Spark" is registered before the
            // pooler is built.
            Templates.Register("Spark", () => new SceneObject("Spark"));
            Templates.Build(() =>
            {
                var p = new SceneObject("Pooler").AddComponent<Pooler>();
                p.ObjectsToPool = new[] { "Spark" };
                return p.gameObject;
            });
        }
        PlayerAnimController? rider = null;
        Templates.Build(() =>
        {
            var o = new SceneObject("Rider");
            o.AddComponent<Animator>().runtimeAnimatorController = RiderAnimation.Controller;
            o.AddComponent<AudioSource>().clip = AudioSynth.Beep();
            // Without this the clip could start by itself, and isPlaying would no longer prove
            // that a hit made the sound.
            o.GetComponent<AudioSource>()!.playOnAwake = false;
            rider = o.AddComponent<PlayerAnimController>();
            // A fixed seed makes the rider's random choices the same in each run.
            rider.Random = new Rng(3);
            return o;
        });
        // The builder assigns the captured variable, so this relies on Build having run it before
        // returning.
        return rider!;
    }

    private static readonly Vector3[] TwoPoints = { new(1, 0, 0), new(2, 0, 0) };

    /// <summary>
    /// While a trick plays, a hit is dropped completely: the state stays and no sound starts. After
    /// the trick's second is over, the same is tried the other way round, with a trick refused
    /// during a left hit.
    /// </summary>
    [Fact]
    public void OneShots_RefuseEachOther_WhilePlaying()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var rider = Rider(pooler: false);
        host.Step();
        rider.Trick();
        string trick = rider.OneShotState!;
        rider.Hit(TwoPoints);
        Assert.Equal(trick, rider.OneShotState);
        Assert.False(rider.aaudio!.isPlaying);
        host.RunSeconds(1.1f);
        Assert.False(rider.AnimPlaying);
        rider.HitLeft(TwoPoints);
        rider.Trick();
        Assert.Equal(RiderAnimation.HitLeftTrigger, rider.OneShotState);
        // The animator takes up a trigger while the host steps, so its state is read after two
        // frames.
        host.Step(2);
        Assert.True(rider.Anim!.IsInState(RiderAnimation.HitLeftTrigger));
    }

    [Fact]
    public void Hit_EndsAtItsClipsEvent()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var rider = Rider(pooler: false);
        host.Step();
        rider.Hit(TwoPoints);
        host.Step();
        Assert.True(rider.AnimPlaying);
        float length = rider.Anim!.GetClipLength(RiderAnimation.HitTrigger);
        // The extra 0.05 s lets the event at the end of the clip fire before the flag is read.
        host.RunSeconds(length + 0.05f);
        Assert.False(rider.AnimPlaying);
    }

    [Fact]
    public void Hit_WhoseEventNeverComes_EndsAtItsClipLength()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var rider = Rider(pooler: false);
        host.Step();
        // A frozen animator never reaches the clip's end event.
        rider.Anim!.speed = 0f;
        rider.Hit(TwoPoints);
        float length = rider.Anim.GetClipLength(RiderAnimation.HitTrigger);
        // Checked 0.1 s before and 0.1 s after the clip's length, which pins the end to a timer of
        // that length, not to the animator.
        host.RunSeconds(length - 0.1f);
        Assert.True(rider.AnimPlaying);
        host.RunSeconds(0.2f);
        Assert.False(rider.AnimPlaying);
    }

    [Fact]
    public void TricksLateEnd_DoesNotCutALaterHitShort()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var rider = Rider(pooler: false);
        host.Step();
        rider.Trick();
        host.RunSeconds(0.5f);
        // An authored event ends the trick early; a hit follows before the trick's own second is up.
        rider.FinishedAnim();
        rider.Hit(TwoPoints);
        // The trick began at 0, the hit at 0.5 s, and it is now 1.05 s: past the trick's own
        // one-second end but still within the hit. An end timer left over from the trick would
        // have cleared the hit here.
        host.RunSeconds(0.55f);
        Assert.True(rider.AnimPlaying);
        Assert.Equal(RiderAnimation.HitTrigger, rider.OneShotState);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Hit_PlaysItsSound_AndOneSparkPerContactPoint_WhenThereIsAPool(bool pooler, int sparks)
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var rider = Rider(pooler);
        host.Step();
        rider.HitRight(TwoPoints);
        Assert.True(rider.aaudio!.isPlaying);
        // With no pooler the null checks fall through to 0, the expected count. Otherwise the
        // active sparks are counted, so pooled ones waiting for use are left out.
        Assert.Equal(sparks, Pooler.instance?.FindPool("Spark")?.SpawnedObjs.Count(o => o.activeSelf) ?? 0);
        // The last spark belongs to the second contact point, (2, 0, 0), and is placed one unit
        // above it.
        if (pooler) Assert.Equal(new Vector3(2, 1, 0), Pooler.instance!.LastPooledObj!.transform.position);
    }

    /// <summary>A computer kart floating without gravity, pushed along +z at 10 units a second, with one front wheel.</summary>
    private static (PlayerCar car, Wheels wheel, Rigidbody body) FloatingKart()
    {
        // Before the start no force acts: the test alone sets the velocity.
        GameReset.All();
        PlayerCar? car = null;
        Wheels? wheel = null;
        Rigidbody? body = null;
        Templates.Build(() =>
        {
            var kart = new SceneObject("Kart");
            body = kart.AddComponent<Rigidbody>();
            body.useGravity = false;
            car = kart.AddComponent<PlayerCar>();
            var w = new SceneObject("Wheel");
            w.transform.SetParent(kart.transform, false);
            w.transform.localPosition = new Vector3(1, 0, 1);
            wheel = w.AddComponent<Wheels>();
            wheel.wheelSpeed = 30f;
            wheel.front = true;
            // The kart has four wheel slots; the empty ones must be tolerated.
            car.wheelTransform = new Transform?[] { w.transform, null, null, null };
            return kart;
        });
        return (car!, wheel!, body!);
    }

    /// <summary>
    /// Drives for 0.2 s at the given frame time with full right steering, and returns how far the
    /// wheel turned and how far the lean value got.
    /// </summary>
    private static (Quaternion wheel, float lean) DriveAFifthOfASecond(float frameTime)
    {
        using var host = new HeadlessHost(frameTime, clearRegistrations: true);
        var (car, wheel, body) = FloatingKart();
        host.Step(3);
        var start = wheel.transform.localRotation;
        car.horizontal = 1f;
        // This gives 6 frames at 1/30 s and 48 at 1/240 s. Rounding matters, as a quotient just
        // under 6 would be cut to 5 by the cast.
        int frames = (int)MathF.Round(0.2f / frameTime);
        for (int i = 0; i < frames; i++)
        {
            // Set again before every frame so that nothing slows the kart and both frame rates
            // roll the wheel at the same speed.
            body.velocity = new Vector3(0, 0, 10);
            body.drag = 0f;
            host.Step();
        }
        // Multiplying by the inverse of the start rotation leaves just the turn made during the
        // drive, whatever the wheel had done in the first three steps.
        return (Quaternion.Inverse(start) * wheel.transform.localRotation, car.a);
    }

    /// <summary>
    /// Both values must depend on elapsed time, not on the number of frames. The lean value grows
    /// by 3 a second, so 0.2 s gives 0.6 at either rate.
    /// </summary>
    [Fact]
    public void WheelsAndLean_LookTheSame_At30And240FramesASecond()
    {
        var (wheel30, lean30) = DriveAFifthOfASecond(1f / 30f);
        var (wheel240, lean240) = DriveAFifthOfASecond(1f / 240f);
        Assert.True(Quat.Angle(wheel30, wheel240) < 3f, $"wheels differ by {Quat.Angle(wheel30, wheel240)} degrees");
        Assert.Equal(lean30, lean240, 2);
        Assert.Equal(0.6f, lean30, 2);
    }

    /// <summary>
    /// Rolling turns the wheel itself, while steering turns its parent pivot. At zero speed the
    /// wheel's own rotation must therefore stay put even with full left steering, which shows up as
    /// a yaw of -tiltAmount on the pivot.
    /// </summary>
    [Fact]
    public void Wheels_StopWithTheKart_AndSteerOnTheirPivot()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var (car, wheel, body) = FloatingKart();
        host.Step(3);
        body.velocity = Vector3.Zero;
        car.horizontal = -1f;
        host.Step();
        var still = wheel.transform.localRotation;
        host.Step(30);
        Assert.Equal(still, wheel.transform.localRotation);
        Assert.NotNull(wheel.parentGO);
        Assert.Equal(-wheel.tiltAmount, Mathf.DeltaAngle(0f, wheel.parentGO!.transform.localEulerAngles.Y), 1);
    }

    /// <summary>
    /// A wheel with no kart above it finds no PlayerCar and must leave its rotation alone.
    /// </summary>
    [Fact]
    public void Wheels_OfADisplayModel_StandStill()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var w = new SceneObject("Wheel").AddComponent<Wheels>();
        var before = w.transform.localRotation;
        host.Step(30);
        Assert.Null(w.pcar);
        Assert.Equal(before, w.transform.localRotation);
    }

    /// <summary>
    /// The rate is 20 times turbo, so 5 gives 100. A slightly negative turbo would give -1.4, and
    /// must give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 100f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.07f, 0f)]
    public void NitroFlame_EmitsTwentyPerTurbo_NeverBelowZero(float turbo, float rate)
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var (car, _, _) = FloatingKart();
        var flame = new SceneObject("Flame");
        flame.transform.SetParent(car.transform, false);
        var emitter = flame.AddComponent<ParticleEmitter>();
        flame.AddComponent<nitroParticles>();
        car.turbo = turbo;
        host.Step();
        // Turbo decays during a step, so it is set again before the step that is measured. The
        // range below allows for up to 3 particles a second, or 0.15 of turbo, lost in that step.
        car.turbo = turbo;
        host.Step();
        // Nitro has decayed for a step or two since it was set.
        Assert.InRange(emitter.emissionRate, MathF.Max(0f, rate - 3f), rate);
    }

    /// <summary>
    /// Ratings are divided by ten: kart 2 has a 4 in stat 1, which gives 0.4. Karts outside 1 to 3
    /// and stats outside 0 to 2 give 0 instead of an index error.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.5f)]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 1, 0.4f)]
    [InlineData(3, 2, 0.9f)]
    [InlineData(0, 0, 0f)]
    [InlineData(4, 0, 0f)]
    [InlineData(1, 3, 0f)]
    [InlineData(1, -1, 0f)]
    public void CarStates_Share_IsTheRatingOutOfTen(int carIndex, int stat, float share)
    {
        Assert.Equal(share, CarStatesManager.Share(carIndex, stat), 4);
    }

    /// <summary>
    /// Selecting a kart fills the three labels with its ratings and leaves just its own group
    /// active. Kart 4 does not exist, so the labels keep their "-" and all three groups stay
    /// active, which the table marks with -1.
    /// </summary>
    [Theory]
    [InlineData(1, "5,10,7", 0)]
    [InlineData(2, "10,4,5", 1)]
    [InlineData(3, "5,8,9", 2)]
    [InlineData(4, "-,-,-", -1)]
    public void CarStates_ShowTheSelectedKartsStats(int carIndex, string labels, int shown)
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var m = new SceneObject("Stats").AddComponent<CarStatesManager>();
        var groups = new[] { new SceneObject("c1"), new SceneObject("c2"), new SceneObject("c3") };
        m.car1States = new[] { groups[0] };
        m.car2States = new[] { groups[1] };
        m.car3States = new[] { groups[2] };
        var canvas = UIFactory.CreateCanvas("C", new Vector2(100, 100));
        m.carStates = new Text?[3];
        for (int i = 0; i < 3; i++) m.carStates[i] = UIFactory.CreateText(canvas.transform, "L" + i, "-", 10f, TextAlign.MiddleCenter, Color.white);
        m.SwitchStates(carIndex);
        Assert.Same(m, CarStatesManager.instance);
        Assert.Equal(labels, string.Join(",", m.carStates.Select(t => t!.text)));
        for (int i = 0; i < 3; i++) Assert.Equal(shown < 0 || i == shown, groups[i].activeSelf);
    }
}
