/*
 * Runs a level 1 race and checks that the nitro button's label, pressable state and brightness
 * follow the stored charge count when it changes during the race.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Kart;

namespace KartRace.Game.Tests.Items;

/// <summary>The race HUD's nitro button looks pressable only while a press would spend a charge.</summary>
public class NitroButtonTests
{
    [Fact]
    public void NitroButton_ShowsDisabledAtNoCharges_AndComesBackWhenOneIsBought()
    {
        using var race = DrivingScene.Level1(alone: true);
        race.Host.Step(2);
        var button = SceneObject.Find("NitroButton")!.GetComponent<Button>()!;
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal(0, PlayerKeys.Nitro.Get());
        Assert.Equal("NITRO x0", label.text);
        Assert.False(button.IsInteractable());
        float emptyAlpha = label.color.a;

        PlayerKeys.Nitro.Set(2);
        // Nothing tells the button about the new count, so it needs steps in which to read it
        // again.
        race.Host.Step(2);
        Assert.Equal("NITRO x2", label.text);
        Assert.True(button.IsInteractable());
        Assert.True(label.color.a > emptyAlpha, "the label is brighter with charges than without");
    }
}
