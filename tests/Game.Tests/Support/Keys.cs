using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;

namespace KartRace.Game.Tests.Support;

/// <summary>Key presses on the headless host as a player makes them: down for a frame, then up for a frame.</summary>
public static class Keys
{
    public static void Press(this HeadlessHost host, Key key)
    {
        host.ScriptedInput.SetKey(key, true);
        host.Step();
        host.ScriptedInput.SetKey(key, false);
        host.Step();
    }

    public static void Press(this HeadlessHost host, GamepadButton button)
    {
        host.ScriptedInput.SetGamepadButton(button, true);
        host.Step();
        host.ScriptedInput.SetGamepadButton(button, false);
        host.Step();
    }
}
