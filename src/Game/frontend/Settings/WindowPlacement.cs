using KartRace.Engine.Platform;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.Settings;

/// <summary>The window's size, place and mode between runs: read before the window opens, written as the game quits.</summary>
public static class WindowPlacement
{
    public readonly record struct Placement(int? X, int? Y, int Width, int Height, bool FullScreen);

    /// <summary>The first run's window: 1280x720, centred, not full screen.</summary>
    public static readonly Placement Default = new(null, null, PlayerKeys.WindowWidth.Absent, PlayerKeys.WindowHeight.Absent, false);

    /// <summary>The remembered placement; the place is left out when none was remembered (the window then opens centred).</summary>
    public static Placement Stored()
    {
        int? x = PlayerKeys.WindowX.Exists ? PlayerKeys.WindowX.Get() : null;
        int? y = PlayerKeys.WindowY.Exists ? PlayerKeys.WindowY.Get() : null;
        return new Placement(x, y, PlayerKeys.WindowWidth.Get(), PlayerKeys.WindowHeight.Get(), PlayerKeys.WindowMode.Get() == 1);
    }

    /// <summary>Writes what the window host last reported; a run that never had a window writes nothing.</summary>
    public static void Remember()
    {
        if (Screen.windowedWidth > 0 && Screen.windowedHeight > 0)
        {
            PlayerKeys.WindowX.Set(Screen.windowX);
            PlayerKeys.WindowY.Set(Screen.windowY);
            PlayerKeys.WindowWidth.Set(Screen.windowedWidth);
            PlayerKeys.WindowHeight.Set(Screen.windowedHeight);
        }
        PlayerKeys.WindowMode.Set(Screen.fullScreen ? 1 : 0);
    }

    /// <summary>Remembers the window as the game quits, and saves.</summary>
    public static void RememberAtQuit() => Application.quitting += () =>
    {
        Remember();
        PlayerKeys.Save();
    };
}
