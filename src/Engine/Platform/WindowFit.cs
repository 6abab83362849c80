namespace KartRace.Engine.Platform;

/// <summary>Where a window opens: the size asked for (or remembered), shrunk to fit the desktop, on the desktop.</summary>
public static class WindowFit
{
    /// <summary>Of the desktop, the share a window that does not fit is shrunk to: room is left for the desktop's own bars and the title.</summary>
    public const float MaxWidthShare = 0.95f, MaxHeightShare = 0.9f;

    public const int MinWidth = 320, MinHeight = 240;

    /// <summary>
    /// The window's place and size. A size larger than the desktop shrinks, keeping its shape, to a share of it; a remembered position is
    /// kept when the whole window is on the desktop, else it is centred. With no desktop size known, nothing changes.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Place(int? x, int? y, int width, int height, int desktopWidth, int desktopHeight)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (desktopWidth <= 0 || desktopHeight <= 0) return (x ?? 0, y ?? 0, width, height);
        int maxW = (int)(desktopWidth * MaxWidthShare), maxH = (int)(desktopHeight * MaxHeightShare);
        if (width > desktopWidth || height > desktopHeight)
        {
            float k = MathF.Min(maxW / (float)width, maxH / (float)height);
            width = Math.Max(MinWidth, (int)(width * k));
            height = Math.Max(MinHeight, (int)(height * k));
        }
        bool onDesktop = x is int px && y is int py && px >= 0 && py >= 0 && px + width <= desktopWidth && py + height <= desktopHeight;
        if (onDesktop) return (x!.Value, y!.Value, width, height);
        return ((desktopWidth - width) / 2, (desktopHeight - height) / 2, width, height);
    }
}
