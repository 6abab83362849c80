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

    internal static void Update(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }
}
