/*
 * Polls raylib for one frame of input and writes it into an InputFrame that the caller owns, in
 * the engine's own key, button and axis numbering. Three static tables, built once when the type
 * is initialised, translate between the two numberings: two are indexed by engine value, the third
 * by raylib key code. Poll drains raylib's queues of pressed keys and typed characters, reads the
 * held state of keys and mouse, then hands the gamepad part to PollGamepad. The only state kept on
 * the instance is a scratch array of taps, wiped at the start of each poll.
 */
using KartRace.Engine.InputSystem;
using Raylib_cs;
using EGamepadAxis = KartRace.Engine.InputSystem.GamepadAxis;
using EGamepadButton = KartRace.Engine.InputSystem.GamepadButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace KartRace.Desktop.Devices;

/// <summary>
/// Reads the keyboard, the mouse, the first gamepad and the window size from raylib once per frame into the
/// engine's input frame. The mouse's left button becomes touch 0 in the engine's input model.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by engine Key. Must stay declared above FromRaylib: static initialisers run in
    /// textual order, and BuildReverseMap reads this table.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly RlGamepadButton[] ButtonMap = BuildButtonMap();
    private static readonly Key[] FromRaylib = BuildReverseMap();
    /// <summary>
    /// Indexed by engine Key like KeyMap, and kept as a field so that polling does not allocate an
    /// array each frame.
    /// </summary>
    private readonly bool[] _tapped = new bool[(int)Key.Count];

    public void Poll(InputFrame frame)
    {
        // A tap shorter than a frame is gone from the held state by the time we look; raylib's queue of
        // presses still has it, so such a key counts as held for this one frame.
        Array.Clear(_tapped);
        // Each call takes one press off the queue, and 0 means it is empty.
        for (int rk = Raylib.GetKeyPressed(); rk != 0; rk = Raylib.GetKeyPressed())
        {
            // The unsigned compare rejects negative codes and codes past the table's end in one
            // test. A code inside the table that no engine key uses translates to Key 0, so it
            // only marks slot 0, which the loop below skips.
            if ((uint)rk < (uint)FromRaylib.Length) _tapped[(int)FromRaylib[rk]] = true;
        }
        var keys = frame.Keys;
        for (int k = 1; k < KeyMap.Length; k++)
        {
            KeyboardKey rk = KeyMap[k];
            // An engine key with no raylib counterpart holds Null in the table and so always reads
            // as up.
            keys[k] = rk != KeyboardKey.Null && (Raylib.IsKeyDown(rk) || _tapped[k]);
        }
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.MouseScroll = Raylib.GetMouseWheelMoveV();
        frame.TypedChars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // raylib gives whole Unicode code points, while the frame stores single UTF-16 chars.
            // A code point that needs two chars, such as U+1F600, is dropped rather than cut to a
            // wrong character.
            if (c < 0x10000 && !char.IsSurrogate((char)c)) frame.TypedChars.Add((char)c);
        }
        PollGamepad(frame);
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
    }

    private static void PollGamepad(InputFrame frame)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        frame.GamepadConnected = connected;
        if (!connected)
        {
            // Without this, a button or stick held when the pad is unplugged would keep its last
            // value in the frame.
            Array.Clear(frame.GamepadButtons);
            Array.Clear(frame.GamepadAxes);
            return;
        }
        for (int b = 0; b < ButtonMap.Length; b++) frame.GamepadButtons[b] = Raylib.IsGamepadButtonDown(0, ButtonMap[b]);
        frame.GamepadAxes[(int)EGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX);
        // raylib's sticks are positive downwards; the engine's are positive up.
        frame.GamepadAxes[(int)EGamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY);
        frame.GamepadAxes[(int)EGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightX);
        frame.GamepadAxes[(int)EGamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightY);
        // Triggers rest at -1 and go to 1 when pulled: the engine wants 0..1.
        frame.GamepadAxes[(int)EGamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger));
        frame.GamepadAxes[(int)EGamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger));
    }

    /// <summary>
    /// Maps -1..1 onto 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds readings
    /// slightly outside the range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // The three loops rely on letters, digits and function keys being consecutive in both
        // enums; reordering Key would silently shift the mapping.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        return map;
    }

    private static Key[] BuildReverseMap()
    {
        // Sized by the largest raylib code in KeyMap, plus one so that this code is itself a valid
        // index. Codes in the gaps keep the default, Key 0.
        int max = 0;
        for (int k = 0; k < KeyMap.Length; k++) max = Math.Max(max, (int)KeyMap[k]);
        var map = new Key[max + 1];
        for (int k = 1; k < KeyMap.Length; k++)
        {
            if (KeyMap[k] != KeyboardKey.Null) map[(int)KeyMap[k]] = (Key)k;
        }
        return map;
    }

    private static RlGamepadButton[] BuildButtonMap()
    {
        var map = new RlGamepadButton[(int)EGamepadButton.Count];
        map[(int)EGamepadButton.South] = RlGamepadButton.RightFaceDown;
        map[(int)EGamepadButton.East] = RlGamepadButton.RightFaceRight;
        map[(int)EGamepadButton.West] = RlGamepadButton.RightFaceLeft;
        map[(int)EGamepadButton.North] = RlGamepadButton.RightFaceUp;
        // raylib calls the shoulder buttons Trigger1 and the triggers Trigger2. The triggers are
        // therefore reported twice: here as on/off buttons, and in PollGamepad as analogue axes.
        map[(int)EGamepadButton.LeftShoulder] = RlGamepadButton.LeftTrigger1;
        map[(int)EGamepadButton.RightShoulder] = RlGamepadButton.RightTrigger1;
        map[(int)EGamepadButton.LeftTriggerButton] = RlGamepadButton.LeftTrigger2;
        map[(int)EGamepadButton.RightTriggerButton] = RlGamepadButton.RightTrigger2;
        map[(int)EGamepadButton.Select] = RlGamepadButton.MiddleLeft;
        map[(int)EGamepadButton.Start] = RlGamepadButton.MiddleRight;
        map[(int)EGamepadButton.LeftStick] = RlGamepadButton.LeftThumb;
        map[(int)EGamepadButton.RightStick] = RlGamepadButton.RightThumb;
        map[(int)EGamepadButton.DpadUp] = RlGamepadButton.LeftFaceUp;
        map[(int)EGamepadButton.DpadDown] = RlGamepadButton.LeftFaceDown;
        map[(int)EGamepadButton.DpadLeft] = RlGamepadButton.LeftFaceLeft;
        map[(int)EGamepadButton.DpadRight] = RlGamepadButton.LeftFaceRight;
        return map;
    }
}
