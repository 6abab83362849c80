namespace KartRace.Engine.Platform;

/// <summary>The window's size in pixels, updated at the start of each frame; raises <see cref="resized"/> on change.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;

    public static int height { get; private set; } = 720;

    /// <summary>Raised with the new width and height when the window size changes.</summary>
    public static event Action<int, int>? resized;

    public static bool fullScreen { get; set; }

    /// <summary>Seconds of no input before the screen may sleep; negative means never.</summary>
    public static int sleepTimeout { get; set; } = -1;

    /// <summary>Where the window stands on the desktop and its size out of full screen, as the window host last reported it (0 headless).</summary>
    public static int windowX { get; private set; }

    public static int windowY { get; private set; }

    public static int windowedWidth { get; private set; }

    public static int windowedHeight { get; private set; }

    /// <summary>The desktop's size, as the window host reported it (0 headless).</summary>
    public static int monitorWidth { get; private set; }

    public static int monitorHeight { get; private set; }

    /// <summary>Called by the window host while the window is not full screen: its place and size on the desktop.</summary>
    public static void ReportWindow(int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        windowX = x;
        windowY = y;
        windowedWidth = w;
        windowedHeight = h;
    }

    /// <summary>Called by the window host with the size of the desktop the window is on.</summary>
    public static void ReportMonitor(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        monitorWidth = w;
        monitorHeight = h;
    }

    internal static void Update(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }
}
