/*
 * Checks the two sources of a kart's turbo, boost pads and spent nitro charges: how each raises
 * the speed, how the speed returns to the cap, and when a charge is refused. The burst tests first
 * bring the kart to a steady speed with Cruise, trigger a boost, take the highest speed with
 * PeakOver, then run on and compare with SpeedCap. Charges live in PlayerKeys.Nitro and the race
 * state partly in statics such as GameManager.count and Time.timeScale, so each test sets the
 * values it depends on.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Kart;

namespace KartRace.Game.Tests.Items;

public class NitroAndPadTests
{
    /// <summary>Drives the plain's kart flat out until it holds its top speed.</summary>
    private static void Cruise(DrivingScene scene)
    {
        scene.RunToGo();
        // W stays held after this method returns, so callers keep full throttle through the boost
        // and the return to the cap.
        scene.Hold(Key.W, true);
        scene.Host.RunSeconds(8f);
    }

    [Fact]
    public void BoostPad_SetsNitro_AndTheKartGoesPastItsTopSpeed()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        Cruise(scene);
        float cruising = car.mySpeed;
        var pad = Templates.Instantiate(ItemTemplates.BoostPad)!;
        pad.transform.position = car.transform.position + car.transform.forward * 2f;
        pad.transform.rotation = car.transform.rotation;
        scene.Host.Step(3);
        // The lower bound leaves room for the turbo to run down in the steps since contact.
        Assert.InRange(car.turbo, 4.8f, 5f);
        scene.Host.RunSeconds(1f);
        Assert.True(car.mySpeed > cruising * 1.03f, $"speed {car.mySpeed} against {cruising} before the pad");
    }

    /// <summary>A boost pad just ahead of the kart, facing its way; the kart drives into it within a step.</summary>
    private static void PadAhead(DrivingScene scene)
    {
        var car = scene.Player;
        var pad = Templates.Instantiate(ItemTemplates.BoostPad)!;
        pad.transform.position = car.transform.position + car.transform.forward * 2f;
        pad.transform.rotation = car.transform.rotation;
        // Waiting on the turbo instead of a fixed time hands control back at contact, so the
        // caller's peak measurement starts with the boost. No contact within half a second fails
        // the test.
        Assert.True(scene.Host.RunUntil(() => car.turbo > 4f, 0.5f), "the kart reached the pad");
    }

    /// <summary>Runs <paramref name="seconds"/> and returns the kart's highest speed meanwhile.</summary>
    private static float PeakOver(DrivingScene scene, float seconds)
    {
        float peak = 0f;
        // Assumes 60 steps a second and rounds up, so a part of a frame still runs: 1.5 s gives 90
        // steps, 1.01 s gives 61.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            scene.Host.Step();
            // Sampled after each step, because the speed fades again and a single reading at the
            // end would miss the top.
            peak = MathF.Max(peak, scene.Player.mySpeed);
        }
        return peak;
    }

    [Fact]
    public void SeveralPads_AreBursts_TheKartIsBackAtItsCapSoonAfter()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        Cruise(scene);
        float cap = car.SpeedCap();
        float peak = 0f;
        for (int i = 0; i < 4; i++)
        {
            PadAhead(scene);
            // The peak carries over all four pads, so boosts that piled up would show. With a cap
            // of 90 the accepted band is 117 to 136.8, around a boosted top of 135.
            peak = MathF.Max(peak, PeakOver(scene, 1f));
        }
        // Half as much again at the most, however many pads follow one another.
        Assert.InRange(peak, cap * 1.3f, cap * 1.52f);
        // Without a fade the road's friction alone took a few units a second off, so the pads' speed stayed.
        scene.Host.RunSeconds(6f);
        Assert.InRange(car.mySpeed, cap * 0.9f, cap * 1.03f);
        Assert.False(car.BoostFading);
    }

    [Fact]
    public void Nitro_IsABurst_TooTheKartIsBackAtItsCapSoonAfter()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        Cruise(scene);
        float cap = car.SpeedCap();
        PlayerKeys.Nitro.Set(1);
        Assert.True(UseNitro.Spend(car));
        float peak = PeakOver(scene, 1.5f);
        // The push itself goes past the boosted top for a moment; the fade takes it back.
        Assert.InRange(peak, cap * 1.3f, cap * 1.6f);
        scene.Host.RunSeconds(6f);
        Assert.InRange(car.mySpeed, cap * 0.9f, cap * 1.03f);
    }

    [Fact]
    public void Nitro_SpendsOneCharge_AndPushes_OnlyWhileRacing()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        PlayerKeys.Nitro.Set(2);
        // Set before RunToGo, so Spend meets a race that has not started: it must refuse and leave
        // both stock and turbo alone.
        GameManager.count = 3f;
        Assert.False(UseNitro.Spend(car));
        Assert.Equal(2, PlayerKeys.Nitro.Get());
        Assert.Equal(0f, car.turbo);

        scene.RunToGo();
        scene.Hold(Key.W, true);
        scene.Host.RunSeconds(1f);
        float before = car.mySpeed;
        Assert.True(UseNitro.Spend(car));
        Assert.Equal(1, PlayerKeys.Nitro.Get());
        // Exact equality works only here, before a step lets the turbo decay.
        Assert.Equal(UseNitro.Level, car.turbo);
        // Three frames make 0.05 s, enough for a 0.02 s physics step to apply the push.
        scene.Host.Step(3);
        // 2.5 MN for one 0.02 s step on 1000 kg: 50 units a second at once.
        Assert.True(car.BodyVelocity.Length() > before + 30f, $"speed {car.BodyVelocity.Length()} after {before}");

        Time.timeScale = 0f;
        Assert.False(UseNitro.Spend(car));
        // Time has to run again before the finished check, or the refusal there could come from
        // the pause. The value is also static and would outlive this test.
        Time.timeScale = 1f;
        car.finished = true;
        Assert.False(UseNitro.Spend(car));
        Assert.Equal(1, PlayerKeys.Nitro.Get());
    }

    [Fact]
    public void Nitro_WithNoKartOrNoStock_DoesNothing()
    {
        using var scene = DrivingScene.Plain();
        var car = scene.Player;
        scene.RunToGo();
        PlayerKeys.Nitro.Set(0);
        Assert.False(UseNitro.Spend(car));
        PlayerKeys.Nitro.Set(1);
        // The C# reference stays non-null after the object is destroyed, so the first call below
        // covers a dead kart and the second a plain null.
        EngineObject.Destroy(car.gameObject);
        scene.Host.Step();
        Assert.False(UseNitro.Spend(car));
        Assert.False(UseNitro.Spend(null));
        Assert.Equal(1, PlayerKeys.Nitro.Get());
    }

    [Fact]
    public void ShiftKey_SpendsACharge()
    {
        // Spend is not called by this test; the component added here has to turn the held key into
        // a spent charge.
        using var scene = DrivingScene.Plain(addToScene: () => new SceneObject("NitroButton").AddComponent<UseNitro>());
        PlayerKeys.Nitro.Set(1);
        scene.RunToGo();
        scene.Hold(Key.LeftShift, true);
        scene.Host.Step();
        Assert.Equal(0, PlayerKeys.Nitro.Get());
        Assert.True(scene.Player.turbo > 4.5f);
    }
}
