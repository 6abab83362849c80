using System.Runtime.InteropServices;

namespace KartRace.Desktop.Hosting;

/// <summary>Whether an X display can be opened: the window library crashes the process when there is none.</summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run under xvfb-run";

    public static bool CanOpenDisplay()
    {
        using var hold = Hold();
        return hold is not null;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed (null when there is no display). Holding it
    /// while the window opens matters: an X server without -noreset resets when its last client leaves, and
    /// during that reset it turns new connections away.
    /// </summary>
    public static IDisposable? Hold()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new Connection(IntPtr.Zero);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        try
        {
            // A server in the middle of such a reset refuses for a moment: try again a few times before saying no.
            for (int attempt = 0; attempt < 10; attempt++)
            {
                IntPtr handle = XOpenDisplay(display);
                if (handle != IntPtr.Zero) return new Connection(handle);
                Thread.Sleep(50);
            }
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            // Closing at exit: nothing to do if the server already went away.
            _ = XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
