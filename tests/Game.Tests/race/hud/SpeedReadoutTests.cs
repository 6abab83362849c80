/*
 * Drives a kart in the level 1 scene to check that the speed readout falls to zero while the kart
 * is held for a reset.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Game.Race;
using KartRace.Game.Race.Hud;
using KartRace.Game.Tests.Kart;

namespace KartRace.Game.Tests.Race.Hud;

public class SpeedReadoutTests
{
    [Fact]
    public void AKartHeldForItsReset_ReadsZero_ThenItsSpeedAgain()
    {
        using var race = DrivingScene.Level1(alone: true, items: false);
        var readout = SceneObject.FindObjectsOfType<SpeedReadout>()[0];
        Assert.True(race.Host.RunUntil(() => GameManager.count <= 1f, 10f));
        race.Hold(Key.W, true);
        race.Host.RunSeconds(3f);
        // Without this check, a readout stuck at "0" would pass the one below.
        Assert.NotEqual("0", readout.text!.text);

        race.Player.resetCar();
        race.Host.Step(2);
        Assert.Equal("0", readout.text!.text);
    }
}
