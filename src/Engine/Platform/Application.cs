namespace KartRace.Engine.Platform;

/// <summary>Facts about the running program and the request to quit.</summary>
public static class Application
{
    public static string version { get; set; } = "1.0.0";

    public static string productName { get; set; } = "Kart Race";

    /// <summary>True on the headless host (tests, bots, benchmarks): nothing is drawn or played.</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Raised once when the program is about to quit (saves are flushed here).</summary>
    public static event Action? quitting;

    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Whether the game goes on while its window is in the background; when false the host stops running frames
    /// until the window has the focus again.
    /// </summary>
    public static bool runInBackground { get; set; } = true;

    /// <summary>The window has the keyboard focus (always true headless).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Called by the host each frame with the window's focus; raises the notice on a change.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    /// <summary>Called by the host as it stops.</summary>
    public static void NotifyQuitting()
    {
        var handlers = quitting;
        quitting = null;
        handlers?.Invoke();
        // Saves handed to the writer thread, the quitting handlers' own included, reach the disk before the end.
        Storage.SaveWriter.Flush();
    }

    public static void ResetForTests()
    {
        quitRequested = false;
        quitting = null;
        runInBackground = true;
        isFocused = true;
        focusChanged = null;
    }
}
