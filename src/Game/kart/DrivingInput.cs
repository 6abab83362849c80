using KartRace.Engine.InputSystem;

namespace KartRace.Game.Kart;

/// <summary>Directions held on one kind of device this frame.</summary>
public struct HeldDirections
{
    public bool forward, backward, left, right;

    public HeldDirections(bool forward, bool backward, bool left, bool right)
    {
        this.forward = forward;
        this.backward = backward;
        this.left = left;
        this.right = right;
    }
}

/// <summary>
/// Reads the keyboard (W/A/S/D and the arrows) and the gamepad (left stick, d-pad, triggers, face buttons) as
/// held directions, and combines them with the on-screen controls: any device holding a direction counts.
/// </summary>
public static class DrivingInput
{
    /// <summary>How far a stick or trigger must travel to count as held.</summary>
    public const float AnalogThreshold = 0.3f;

    public static HeldDirections ReadKeyboard() => new(
        Input.GetKey(Key.W) || Input.GetKey(Key.Up),
        Input.GetKey(Key.S) || Input.GetKey(Key.Down),
        Input.GetKey(Key.A) || Input.GetKey(Key.Left),
        Input.GetKey(Key.D) || Input.GetKey(Key.Right));

    public static HeldDirections ReadGamepad()
    {
        if (!Input.gamepadConnected) return default;
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX);
        return new HeldDirections(
            Input.GetGamepadAxis(GamepadAxis.RightTrigger) > AnalogThreshold || Input.GetGamepadButton(GamepadButton.South),
            Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > AnalogThreshold || Input.GetGamepadButton(GamepadButton.West),
            x < -AnalogThreshold || Input.GetGamepadButton(GamepadButton.DpadLeft),
            x > AnalogThreshold || Input.GetGamepadButton(GamepadButton.DpadRight));
    }

    /// <summary>The directions a raw frame's keyboard and gamepad hold together (a device's own state, before any script).</summary>
    public static HeldDirections Held(InputFrame frame)
    {
        bool Held(Key k) => frame.Keys[(int)k];
        bool pad = frame.GamepadConnected;
        bool Button(GamepadButton b) => pad && frame.GamepadButtons[(int)b];
        float Axis(GamepadAxis a) => pad ? frame.GamepadAxes[(int)a] : 0f;
        float x = Axis(GamepadAxis.LeftX);
        return new HeldDirections(
            Held(Key.W) || Held(Key.Up) || Axis(GamepadAxis.RightTrigger) > AnalogThreshold || Button(GamepadButton.South),
            Held(Key.S) || Held(Key.Down) || Axis(GamepadAxis.LeftTrigger) > AnalogThreshold || Button(GamepadButton.West),
            Held(Key.A) || Held(Key.Left) || x < -AnalogThreshold || Button(GamepadButton.DpadLeft),
            Held(Key.D) || Held(Key.Right) || x > AnalogThreshold || Button(GamepadButton.DpadRight));
    }

    /// <summary>1 forward, -1 back, 0 for none or both.</summary>
    public static float Vertical(in HeldDirections keys, in HeldDirections pad, PlayerCar.ControlProxy touch) =>
        (keys.forward || pad.forward || touch.forward ? 1f : 0f) - (keys.backward || pad.backward || touch.backward ? 1f : 0f);

    /// <summary>1 right, -1 left, 0 for none or both.</summary>
    public static float Horizontal(in HeldDirections keys, in HeldDirections pad, PlayerCar.ControlProxy touch) =>
        (keys.right || pad.right || touch.right ? 1f : 0f) - (keys.left || pad.left || touch.left ? 1f : 0f);
}
