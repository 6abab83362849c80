namespace KartRace.Engine.InputSystem;

/// <summary>
/// Two sources read as one: a key or button held on either counts, and each axis takes the larger deflection.
/// Lets a script (a demo autopilot) drive beside the real devices, which stay live.
/// </summary>
public sealed class MergedInputSource(IInputSource primary, IInputSource secondary) : IInputSource
{
    private readonly InputFrame _scratch = new();
    private readonly InputFrame _primary = new();

    /// <summary>What the primary source alone held at the last poll (keys and gamepad), so a script can give way to it.</summary>
    public InputFrame Primary => _primary;

    public void Poll(InputFrame frame)
    {
        primary.Poll(frame);
        Array.Copy(frame.Keys, _primary.Keys, frame.Keys.Length);
        _primary.GamepadConnected = frame.GamepadConnected;
        Array.Copy(frame.GamepadButtons, _primary.GamepadButtons, frame.GamepadButtons.Length);
        Array.Copy(frame.GamepadAxes, _primary.GamepadAxes, frame.GamepadAxes.Length);
        secondary.Poll(_scratch);
        for (int i = 0; i < frame.Keys.Length; i++) frame.Keys[i] |= _scratch.Keys[i];
        if (_scratch.GamepadConnected)
        {
            frame.GamepadConnected = true;
            for (int i = 0; i < frame.GamepadButtons.Length; i++) frame.GamepadButtons[i] |= _scratch.GamepadButtons[i];
            for (int i = 0; i < frame.GamepadAxes.Length; i++)
            {
                if (MathF.Abs(_scratch.GamepadAxes[i]) > MathF.Abs(frame.GamepadAxes[i])) frame.GamepadAxes[i] = _scratch.GamepadAxes[i];
            }
        }
    }
}
