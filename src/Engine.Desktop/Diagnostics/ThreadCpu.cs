using System.Runtime.InteropServices;

namespace KartRace.Desktop.Diagnostics;

/// <summary>
/// CPU time of the calling thread, in milliseconds (NaN where the clock cannot be read). Against the wall time it
/// shows whether a thread worked or waited: the main thread feeds software GL, so its CPU time moves far less with the
/// machine's load than the frame rate does.
/// </summary>
public static partial class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCpuTimeId = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        try
        {
            return ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
