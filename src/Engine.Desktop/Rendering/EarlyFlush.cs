using System.Runtime.InteropServices;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// Hands the draws issued so far to the GL driver at once. On software GL (llvmpipe) the calling thread only
/// transforms and bins triangles; the rasteriser threads start on a frame when it is flushed, otherwise at the
/// present, so binning and filling ran one after the other. A flush after every few thousand opaque triangles
/// lets them fill those while this thread bins the rest (overview 78 to 93 FPS, chase 142 to 166, medians of
/// four interleaved runs). On a hardware driver a flush only submits early.
/// </summary>
internal static partial class EarlyFlush
{
    /// <summary>Opaque triangles between flushes: fewer flushes give the rasteriser too little to overlap.</summary>
    public const int Triangles = 10000;

    private static bool _missing;

    public static void Now()
    {
        if (_missing) return;
        try
        {
            GlFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without libGL.so.1 (its GL lives elsewhere): drawing works the same, only later.
            _missing = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
