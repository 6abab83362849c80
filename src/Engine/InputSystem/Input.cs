/*
 * Game code queries two snapshots of device state, this frame's and the last one's, and a press or
 * release is a difference between them. GameLoop calls BeginFrame ahead of its fixed steps and
 * updates; it swaps the snapshots, polls Source into the current one and rebuilds the touch list.
 * Reads within a frame therefore agree with each other, and device changes show up at the next
 * poll.
 */
using System.Numerics;

namespace KartRace.Engine.InputSystem;

/// <summary>
/// The input model read by game code: keys held, pressed and released this frame, the pointer, touches
/// (the mouse's left button is touch 0), the first gamepad, and the back key (Escape or the gamepad's Select).
/// Updated once per frame, at its start, from <see cref="Source"/>.
/// </summary>
public static class Input
{
    private static InputFrame _current = new();
    private static InputFrame _previous = new();
    private static readonly List<Touch> Touches = new();
    private static Vector2 _lastMouse;

    /// <summary>Where device state comes from; null means nothing is pressed.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Whether the mouse's left button counts as touch 0.</summary>
    public static bool mouseAsTouch { get; set; } = true;

    public static bool GetKey(Key key) => _current.Keys[(int)key];

    /// <summary>
    /// Stays true for the whole frame of the press. A FixedUpdate that reads it sees it once per
    /// fixed step, so a frame with no step misses the press and one with three steps sees it three
    /// times.
    /// </summary>
    public static bool GetKeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public static bool GetKeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public static bool anyKey
    {
        get
        {
            var keys = _current.Keys;
            // Index 0 is Key.None, which is no real key.
            for (int i = 1; i < keys.Length; i++)
            {
                if (keys[i]) return true;
            }
            return _current.MouseButtons[0];
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < _current.Keys.Length; i++)
            {
                if (_current.Keys[i] && !_previous.Keys[i]) return true;
            }
            return GetMouseButtonDown(0);
        }
    }

    /// <summary>The platform's back key: Escape, or the gamepad's Select/East.</summary>
    public static bool backPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.Select);

    public static Vector2 mousePosition => _current.MousePosition;

    public static Vector2 mouseScrollDelta => _current.MouseScroll;

    /// <summary>
    /// Buttons outside 0 to 2 read as not pressed instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && _current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && _current.MouseButtons[button] && !_previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !_current.MouseButtons[button] && _previous.MouseButtons[button];

    public static int touchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    public static bool gamepadConnected => _current.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton b) => _current.GamepadButtons[(int)b];

    public static bool GetGamepadButtonDown(GamepadButton b) =>
        _current.GamepadButtons[(int)b] && !_previous.GamepadButtons[(int)b];

    public static bool GetGamepadButtonUp(GamepadButton b) =>
        !_current.GamepadButtons[(int)b] && _previous.GamepadButtons[(int)b];

    public static float GetGamepadAxis(GamepadAxis axis) => _current.GamepadAxes[(int)axis];

    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> inputChars => _current.TypedChars;

    public static int screenWidth => _current.ScreenWidth;

    public static int screenHeight => _current.ScreenHeight;

    internal static void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        // The source gets last frame's state to build on, so one that writes only changes keeps
        // held keys held. Scroll and typed characters are amounts for one frame, so they are
        // cleared before the poll.
        _previous.CopyTo(_current);
        _current.TypedChars.Clear();
        _current.MouseScroll = Vector2.Zero;
        Source?.Poll(_current);
        Platform.Screen.Update(_current.ScreenWidth, _current.ScreenHeight);
        BuildTouches();
    }

    private static void BuildTouches()
    {
        Touches.Clear();
        if (mouseAsTouch)
        {
            bool now = _current.MouseButtons[0], before = _previous.MouseButtons[0];
            Vector2 delta = _current.MousePosition - _lastMouse;
            if (now || before)
            {
                // A press, a drag and a release over three frames give Began, Moved and Ended; the
                // touch is still listed on the release frame, when the button is already up.
                TouchPhase phase = now && !before ? TouchPhase.Began
                    : !now ? TouchPhase.Ended
                    : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                // The first delta is zero, because movement before the press is not part of the
                // drag.
                Touches.Add(new Touch(0, _current.MousePosition, now && !before ? Vector2.Zero : delta, phase));
            }
        }
        // Stored even with no button down, so that the next delta spans one frame only.
        _lastMouse = _current.MousePosition;
        Touches.AddRange(_current.ExtraTouches);
    }

    /// <summary>
    /// Source is dropped too, so a host must set it after the reset, as HeadlessHost does.
    /// </summary>
    internal static void Reset()
    {
        _current = new InputFrame();
        _previous = new InputFrame();
        Touches.Clear();
        _lastMouse = Vector2.Zero;
        Source = null;
        mouseAsTouch = true;
    }
}
