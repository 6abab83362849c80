using KartRace.Engine.InputSystem;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Kart;

public class AutoPilotTests
{
    // held: the player's own keys, as letters (W forward, S back, A left, D right).
    [Theory]
    [InlineData("", 5f, true, false, true)]      // nothing held: the pilot drives and steers toward the target
    [InlineData("", -5f, true, true, false)]
    [InlineData("", 0.5f, true, false, false)]   // inside the dead band: straight on
    [InlineData("S", 5f, false, false, true)]    // the player's brake is not cancelled by the pilot's throttle
    [InlineData("WS", 5f, false, false, true)]   // both pedals: the player's own W and S, as without the pilot
    [InlineData("W", -5f, false, true, false)]
    [InlineData("A", 5f, true, false, false)]    // the player steers against the pilot: the player's way alone
    [InlineData("D", -5f, true, false, false)]
    [InlineData("SA", 5f, false, false, false)]
    public void KeysFor_GivesWayToWhatThePlayerHolds(string held, float targetRight, bool throttle, bool left, bool right)
    {
        var player = new HeldDirections(held.Contains('W'), held.Contains('S'), held.Contains('A'), held.Contains('D'));
        Assert.Equal((throttle, left, right), AutoPilot.KeysFor(targetRight, 1.5f, player));
    }

    [Fact]
    public void Held_ReadsKeysArrowsAndTheGamepadOfARawFrame()
    {
        var frame = new InputFrame();
        frame.Keys[(int)Key.Down] = true;
        frame.GamepadConnected = true;
        frame.GamepadAxes[(int)GamepadAxis.LeftX] = -0.8f;

        var held = DrivingInput.Held(frame);

        Assert.Equal(new HeldDirections(false, true, true, false), held);
    }
}
