/*
 * Runs a whole driving scene with scripted keys and checks what the player hears and sees: engine
 * note, rider pose and nitro flame. Each test builds its own DrivingScene, runs it to the start
 * signal, since driving begins there, and then steps the host and reads the components.
 */
using KartRace.Engine.Audio;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Audio;

namespace KartRace.Game.Tests.Kart;

public class PresentationSceneTests
{
    /// <summary>
    /// Gear and pitch are compared with EngineSound's formulas after every step, using the speed of
    /// that same step, so a sound that lags the kart by a frame would fail. Six hundred steps of
    /// full throttle are enough to pass through all three gears.
    /// </summary>
    [Fact]
    public void EngineNote_FollowsTheGears_AsThePlayerAccelerates()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        var engine = car.aaudio!;
        Assert.True(engine.isPlaying);
        Assert.Equal(GameMixer.EngineVolume, engine.outputAudioMixerGroup!.volumeParameter);
        scene.RunToGo();
        scene.Hold(Key.W, true);
        var gears = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            scene.Host.Step();
            gears.Add(car.gear);
            Assert.Equal(EngineSound.Gear(car.maxSpeed, car.mySpeed), car.gear);
            Assert.Equal(EngineSound.Pitch(car.maxSpeed, car.mySpeed, car.IsGrounded), engine.pitch, 4);
        }
        Assert.Contains(1, gears);
        Assert.Contains(2, gears);
        Assert.Contains(3, gears);
    }

    [Fact]
    public void Rider_LeansIntoTheTurn_AndCrouchesOnTheThrottle()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        var rider = car.Anim!.transform;
        scene.RunToGo();
        scene.Hold(Key.W, true);
        // A second of straight driving first, so that the rider is already crouched when the turn
        // begins.
        scene.Host.RunSeconds(1f);
        scene.Hold(Key.D, true);
        scene.Host.RunSeconds(0.6f);
        Assert.Equal(1f, car.a, 3);
        var e = Quat.ToEuler(rider.localRotation);
        // Leaning right lowers the right side: a negative angle about the forward axis.
        Assert.InRange(Mathf.DeltaAngle(0f, e.Z), -RiderPose.LeanDegrees - 1f, -RiderPose.LeanDegrees + 1f);
        // DeltaAngle turns the Euler angle into a signed one around zero, so 350 would read as -10
        // and fail.
        Assert.True(Mathf.DeltaAngle(0f, e.X) > 5f, $"pitch {e.X}");
        // The kart's position is brought into the space of the rider's parent, because
        // localPosition is measured there. A larger X means that the rider has shifted to the
        // right, into the turn.
        Assert.True(rider.localPosition.X > car.Anim.transform.parent!.InverseTransformPoint(car.transform.position).X);
    }
}

/// <summary>
/// Follows the flame cone and its particle emitter from no nitro, through a turbo value set by
/// hand, until that value has decayed and the cone is hidden again.
/// </summary>
public class NitroFlameSceneTests
{
    [Fact]
    public void Flame_ShowsWithNitro_AndGoesOutAsItFades()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        // The cone is found by name down the kart's model, and the emitter sits on the cone's
        // parent. A renamed or moved node breaks these lookups with a null reference.
        var cone = car.transform.Find(KartDressing.ModelName)!.Find(KartDressing.NitroName)!.Find("FlameCone")!.gameObject.GetComponent<KartRace.Engine.Rendering.MeshRenderer>()!;
        var emitter = cone.transform.parent!.gameObject.GetComponent<KartRace.Engine.Rendering.ParticleEmitter>()!;
        scene.RunToGo();
        scene.Host.Step(2);
        Assert.False(cone.enabled);
        car.turbo = 5f;
        scene.Host.Step(2);
        Assert.True(cone.enabled);
        Assert.True(cone.transform.localScale.Z > 0.7f);
        Assert.True(emitter.particleCount > 0);
        scene.Host.RunSeconds(1.6f);
        Assert.False(cone.enabled);
    }
}
