using System.Diagnostics;
using KartRace.Desktop.Diagnostics;
using KartRace.Desktop.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;

namespace KartRace.Bench.Render;

/// <summary>What one view of the bench measured.</summary>
internal sealed record ViewResult(string View, int Frames, double Seconds, double Triangles, double DrawCalls, double BytesPerFrame,
    double CpuMsPerFrame, double MainThreadCpuMsPerFrame)
{
    public double Fps => Seconds > 0 ? Frames / Seconds : 0;
}

/// <summary>
/// Lives in each bench scene: lets the first frames pass (uploads, JIT), then times a fixed number of frames
/// and reads what the renderer drew; then loads the next view or ends the run. One window serves every view.
/// </summary>
internal sealed class BenchProbe : Behaviour
{
    public static readonly List<ViewResult> Results = new();

    public string view = "";
    public string? nextScene;
    public int warmupFrames = 60;
    public int measuredFrames = 600;

    /// <summary>A folder that gets a picture of the view's last measured frame, or null.</summary>
    public string? shots;

    private readonly Stopwatch _clock = new();
    private int _frame;
    private long _allocated;
    private TimeSpan _cpu;
    private double _mainCpuMs;
    private double _triangles, _calls;

    protected override void Update()
    {
        _frame++;
        if (_frame == warmupFrames)
        {
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _cpu = Process.GetCurrentProcess().TotalProcessorTime;
            _mainCpuMs = ThreadCpu.Milliseconds();
            _clock.Start();
            return;
        }
        if (_frame < warmupFrames) return;
        // The stats are the previous frame's: the renderer runs after the game's frame.
        _triangles += RenderStats.triangles;
        _calls += RenderStats.drawCalls;
        int n = _frame - warmupFrames;
        // This frame is drawn after the update; the next one loads the next view before it draws.
        if (n == measuredFrames - 1 && shots is not null) DesktopHost.RequestScreenshot(Path.Combine(shots, view + ".png"));
        if (n < measuredFrames) return;
        _clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocated;
        // CPU time over all threads (the software rasteriser's too): steadier than frame rate on a busy machine.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpu).TotalMilliseconds;
        double mainCpuMs = ThreadCpu.Milliseconds() - _mainCpuMs;
        Results.Add(new ViewResult(view, n, _clock.Elapsed.TotalSeconds, _triangles / n, _calls / n, (double)bytes / n, cpuMs / n, mainCpuMs / n));
        enabled = false;
        if (nextScene is not null) SceneManager.LoadScene(nextScene);
        else Application.Quit();
    }
}

