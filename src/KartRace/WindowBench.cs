using System.Diagnostics;
using System.Globalization;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Race;

namespace KartRace;

/// <summary>
/// --bench in a window: the race on the autopilot, uncapped. Times the launch and the loader's request to the first
/// race frame, the frame times of the race's first seconds (the JIT and the first uploads show there), then the steady
/// frame rate, draw calls, triangles, main-thread bytes and the process's CPU time per frame, printed as
/// "name: value unit" lines.
/// </summary>
internal sealed class WindowBench
{
    public const double FirstSeconds = 10, SteadySeconds = 10;

    private readonly double[] _first = new double[1 << 16];
    private int _firstCount, _steadyFrames;
    private double _firstElapsed, _steadyElapsed, _launchSeconds = -1, _drawCalls, _triangles;
    private long _allocatedFrom, _allocated;
    private TimeSpan _cpuFrom, _cpu;
    private long _loaderAskedAt = -1;
    private double _loaderSeconds = -1;

    /// <summary>The race was asked of the loader: from here to the first race frame is the level's load.</summary>
    public void LoaderAsked() => _loaderAskedAt = Stopwatch.GetTimestamp();

    public void OnFrame(FrameSample frame)
    {
        if (_launchSeconds < 0)
        {
            // The loader's frames come first; the clock stops at the first frame that shows the race, which is the one
            // the loading screen went away in (the scene's first frame runs its starts while the screen still covers it).
            if (!GameManager.gamemanager.IsAlive() || Loading_Manager.Existing?.isLoading == true) return;
            _launchSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (_loaderAskedAt >= 0) _loaderSeconds = Stopwatch.GetElapsedTime(_loaderAskedAt).TotalSeconds;
            return;
        }
        if (_firstElapsed < FirstSeconds)
        {
            if (_firstCount < _first.Length) _first[_firstCount++] = frame.Seconds;
            _firstElapsed += frame.Seconds;
            if (_firstElapsed >= FirstSeconds)
            {
                _allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                _cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
            }
            return;
        }
        _steadyFrames++;
        _steadyElapsed += frame.Seconds;
        _drawCalls += frame.DrawCalls;
        _triangles += frame.Triangles;
        if (_steadyElapsed < SteadySeconds) return;
        _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedFrom;
        _cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuFrom;
        Application.Quit();
    }

    public bool Complete => _steadyElapsed >= SteadySeconds;

    public void Print(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var first = _first.AsSpan(0, _firstCount);
        first.Sort();
        output.WriteLine(string.Format(inv, "window_launch_to_first_race_frame: {0:F2} s", _launchSeconds));
        output.WriteLine(string.Format(inv, "window_loader_to_first_race_frame: {0:F2} s", _loaderSeconds));
        output.WriteLine(string.Format(inv, "window_first_{0:F0}s_frame_time_p50: {1:F1} ms", FirstSeconds, Percentile(first, 0.5) * 1000));
        output.WriteLine(string.Format(inv, "window_first_{0:F0}s_frame_time_p99: {1:F1} ms", FirstSeconds, Percentile(first, 0.99) * 1000));
        output.WriteLine(string.Format(inv, "window_first_{0:F0}s_frame_time_max: {1:F1} ms", FirstSeconds, first.Length > 0 ? first[^1] * 1000 : 0));
        int n = Math.Max(1, _steadyFrames);
        output.WriteLine(string.Format(inv, "window_race_fps: {0:F1} fps", _steadyElapsed > 0 ? _steadyFrames / _steadyElapsed : 0));
        output.WriteLine(string.Format(inv, "window_race_frame_time: {0:F2} ms", _steadyElapsed * 1000 / n));
        output.WriteLine(string.Format(inv, "window_race_draw_calls: {0:F0} calls", _drawCalls / n));
        output.WriteLine(string.Format(inv, "window_race_triangles: {0:F0} triangles", _triangles / n));
        output.WriteLine(string.Format(inv, "window_race_allocated_per_frame: {0:F1} bytes", _allocated / (double)n));
        // All threads of the process, the software rasteriser's included.
        output.WriteLine(string.Format(inv, "window_race_cpu_per_frame: {0:F2} ms", _cpu.TotalMilliseconds / n));
    }

    private static double Percentile(ReadOnlySpan<double> sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
