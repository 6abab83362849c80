namespace KartRace.Engine.UI;

/// <summary>
/// Grows whenever something that could change what the pointer hits changes: a UI element or group going live or
/// dark, a rectangle, scale or position moving, a raycast flag or canvas order or scaler setting changing. The event
/// system skips its hit test under a still pointer while this (with the hierarchy version and the window size) holds.
/// </summary>
internal static class UILayoutVersion
{
    internal static int Value;

    internal static void Bump() => Value++;
}
