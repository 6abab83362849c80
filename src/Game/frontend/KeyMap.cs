namespace KartRace.Game.Frontend;

/// <summary>What each key and gamepad button does, as the controls screens and the first race's hints show it.</summary>
public static class KeyMap
{
    public readonly record struct Row(string Action, string Keyboard, string Gamepad);

    public static readonly Row[] Driving =
    {
        new("Accelerate", "W  /  Up", "RT  /  A"),
        new("Brake, reverse", "S  /  Down", "LT  /  X"),
        new("Steer", "A D  /  Left Right", "Left stick  /  D-pad"),
        new("Nitro", "Shift", "RB"),
        new("Throw item", "E  /  Ctrl", "LB"),
        new("Back on the track", "R", ""),
        new("Look behind (hold)", "Q", "Y"),
        new("Pause", "Esc  /  P", "Start"),
    };

    public static readonly Row[] Menus =
    {
        new("Move the selection", "Arrows  /  Tab", "D-pad  /  Left stick"),
        new("Press", "Enter", "A"),
        new("Back", "Esc", "B"),
        new("Full screen", "F11", ""),
    };

    /// <summary>The few keys the first race shows for a while: the key, then what it does.</summary>
    public static readonly (string Keys, string Action)[] FirstRaceHints =
    {
        ("W  S", "drive"),
        ("A  D", "steer"),
        ("Shift", "nitro"),
        ("E", "throw"),
        ("Esc", "pause"),
    };
}
