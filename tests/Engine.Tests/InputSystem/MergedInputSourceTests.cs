/*
 * Checks that MergedInputSource folds two sources into one InputFrame: a key is down if either
 * source holds it, and an axis takes the value further from zero. Two ScriptedInputs are set by
 * hand and read on Poll, and Primary then shows the first source's state alone.
 */
using KartRace.Engine.InputSystem;

namespace KartRace.Engine.Tests.InputSystem;

public class MergedInputSourceTests
{
    [Fact]
    public void EitherSourceHoldingAKey_Counts_AndTheLargerDeflectionWins()
    {
        var player = new ScriptedInput();
        var pilot = new ScriptedInput();
        var merged = new MergedInputSource(player, pilot);
        player.SetKey(Key.A, true);
        pilot.SetKey(Key.W, true);
        player.SetGamepadAxis(GamepadAxis.LeftX, -0.2f);
        pilot.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        // The trigger pair tells magnitude from plain maximum: the larger of 0 and -0.9 is 0, but
        // -0.9 is further from zero and wins with its sign kept.
        pilot.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        player.SetGamepadAxis(GamepadAxis.RightTrigger, -0.9f);

        var frame = new InputFrame();
        merged.Poll(frame);

        Assert.True(frame.Keys[(int)Key.A]);
        Assert.True(frame.Keys[(int)Key.W]);
        Assert.False(frame.Keys[(int)Key.D]);
        Assert.Equal(0.6f, frame.GamepadAxes[(int)GamepadAxis.LeftX]);
        Assert.Equal(-0.9f, frame.GamepadAxes[(int)GamepadAxis.RightTrigger]);

        pilot.SetKey(Key.W, false);
        // Polls into the same frame again, so Poll must also clear a released key, not just set
        // held ones.
        merged.Poll(frame);
        Assert.False(frame.Keys[(int)Key.W]);
    }

    [Fact]
    public void Primary_HoldsOnlyWhatThePrimarySourceHeld()
    {
        var player = new ScriptedInput();
        var pilot = new ScriptedInput();
        var merged = new MergedInputSource(player, pilot);
        player.SetKey(Key.S, true);
        pilot.SetKey(Key.W, true);
        pilot.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);

        merged.Poll(new InputFrame());

        Assert.True(merged.Primary.Keys[(int)Key.S]);
        Assert.False(merged.Primary.Keys[(int)Key.W]);
        Assert.Equal(0f, merged.Primary.GamepadAxes[(int)GamepadAxis.RightTrigger]);
    }
}
