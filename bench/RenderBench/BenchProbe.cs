using System.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;

namespace KartRace.Bench.Render;

/// <summary>What one view of the bench measured.</summary>
internal sealed record ViewResult(string View, int Frames, double Seconds, double Triangles, double DrawCalls, double BytesPerFrame)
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

    private readonly Stopwatch _clock = new();
    private int _frame;
    private long _allocated;
    private double _triangles, _calls;

    protected override void Update()
    {
        _frame++;
        if (_frame == warmupFrames)
        {
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _clock.Start();
            return;
        }
        if (_frame < warmupFrames) return;
        // The stats are the previous frame's: the renderer runs after the game's frame.
        _triangles += RenderStats.triangles;
        _calls += RenderStats.drawCalls;
        int n = _frame - warmupFrames;
        if (n < measuredFrames) return;
        _clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocated;
        Results.Add(new ViewResult(view, n, _clock.Elapsed.TotalSeconds, _triangles / n, _calls / n, (double)bytes / n));
        enabled = false;
        if (nextScene is not null) SceneManager.LoadScene(nextScene);
        else Application.Quit();
    }
}
