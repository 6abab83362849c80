using System.Numerics;

namespace KartRace.Engine.InputSystem;

/// <summary>
/// The raw device state an input source writes once per frame: held keys, the mouse, touches other than
/// the mouse, the first gamepad, and characters typed. Positions are in window pixels, y down.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public readonly List<Touch> ExtraTouches = new();
    public bool GamepadConnected;
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public readonly List<char> TypedChars = new();
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseScroll = MouseScroll;
        other.ExtraTouches.Clear();
        other.ExtraTouches.AddRange(ExtraTouches);
        other.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.TypedChars.Clear();
        other.TypedChars.AddRange(TypedChars);
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
    }
}

/// <summary>A device backend (the window) or a script (tests, bots) that fills the frame's input.</summary>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="frame"/> (already holding the last state).</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input set by code: tests and bots press keys and touch the screen through it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();

    public InputFrame State => _state;

    public void SetKey(Key key, bool down) => _state.Keys[(int)key] = down;

    public void SetMouse(Vector2 position, bool leftDown)
    {
        _state.MousePosition = position;
        _state.MouseButtons[0] = leftDown;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        _state.GamepadConnected = true;
        _state.GamepadAxes[(int)axis] = value;
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        _state.GamepadConnected = true;
        _state.GamepadButtons[(int)button] = down;
    }

    public void Type(string text) => _state.TypedChars.AddRange(text);

    public void SetScreenSize(int width, int height)
    {
        _state.ScreenWidth = width;
        _state.ScreenHeight = height;
    }

    public void Poll(InputFrame frame)
    {
        _state.CopyTo(frame);
        _state.TypedChars.Clear();
        _state.MouseScroll = Vector2.Zero;
    }
}
