/*
 * Drives level 1 once with an arrow key and once with its letter, and expects the same throttle or
 * steering from both. After each run it also checks that the HUD took nothing: the gear slider has
 * not moved, no widget is selected and the shared vertical axis is 0.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Kart;

/// <summary>In a race the keys drive the kart and nothing else: the HUD's widgets never take them.</summary>
public class HudKeyboardTests
{
    public static TheoryData<Key, Key, float> ArrowsAndLetters => new()
    {
        { Key.Down, Key.S, -1f },
        { Key.Up, Key.W, 1f },
        { Key.Left, Key.A, -1f },
        { Key.Right, Key.D, 1f },
    };

    [Theory]
    [MemberData(nameof(ArrowsAndLetters))]
    public void ArrowKey_DrivesAsItsLetterDoes_AndLeavesNothingHeldWhenReleased(Key arrow, Key letter, float expected)
    {
        var held = new float[2];
        var after = new float[2];
        var keys = new[] { arrow, letter };
        for (int i = 0; i < keys.Length; i++)
        {
            // Each key gets a fresh race, so nothing left over from the arrow can help the letter.
            using var race = DrivingScene.Level1(alone: true);
            race.RunToGo();
            bool steering = arrow is Key.Left or Key.Right;
            race.Hold(keys[i], true);
            race.Host.RunSeconds(1.5f);
            held[i] = steering ? race.Player.horizontal : race.Player.throttle;
            race.Hold(keys[i], false);
            race.Host.RunSeconds(2f);
            after[i] = steering ? race.Player.horizontal : race.Player.throttle;

            var gear = SceneObject.Find("GearSlider")!.GetComponent<Slider>()!;
            // 1 is the slider's middle gear, the one that means no throttle; an arrow key reaching
            // the slider would move it.
            Assert.Equal(1f, gear.value);
            Assert.Null(EventSystem.current!.currentSelectedGameObject);
            Assert.Equal(0f, PlayerCar.verticalS);
        }
        Assert.Equal(new[] { expected, expected }, held);
        Assert.Equal(new[] { 0f, 0f }, after);
    }
}
