using KartRace.Engine.InputSystem;

namespace KartRace.Game.Race.Cameras;

/// <summary>The look-behind control: held, the chase camera turns round and shows the road behind the kart.</summary>
public static class LookBehind
{
    public const Key LookKey = Key.Q;
    /// <summary>Y (north), the face button no other race action takes.</summary>
    public const GamepadButton LookButton = GamepadButton.North;

    public static bool Held => Input.GetKey(LookKey) || Input.GetGamepadButton(LookButton);
}
