using System.Diagnostics;
using System.Runtime;
using KartRace.Engine.Hosting;
using KartRace.Engine.Scenes;

namespace KartRace.Desktop.Diagnostics;

/// <summary>
/// With KARTRACE_SLOW_FRAME_MS set, writes one line to standard error for every frame that took longer than that:
/// where its time went (game frame, drawing, present), the main thread's own CPU time in it (low against the wall
/// time means the thread waited: for the rasteriser or for a core), and what else ran in it: collections, methods
/// compiled, GPU uploads, fixed steps. Off by default; when off it costs a branch a frame.
/// </summary>
internal sealed class SlowFrameTrace
{
    public const string Variable = "KARTRACE_SLOW_FRAME_MS";

    private readonly double _thresholdMs;
    private readonly TextWriter _out;
    private long _start, _game, _draw;
    private double _cpuStart;
    private int _gen0, _gen1, _gen2, _uploadsAtStart;
    private long _jitCount, _jitMain, _allocated;
    private TimeSpan _jitTime, _pause;
    private int _frame;

    private readonly Stopwatch _since = Stopwatch.StartNew();

    private SlowFrameTrace(double thresholdMs, TextWriter output)
    {
        _thresholdMs = thresholdMs;
        _out = output;
    }

    /// <summary>The trace the environment asks for, or null (the usual case).</summary>
    public static SlowFrameTrace? FromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(Variable);
        if (text is null || !double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms) || ms < 0)
            return null;
        return new SlowFrameTrace(ms, Console.Error);
    }

    public void FrameStart()
    {
        _frame++;
        _start = Stopwatch.GetTimestamp();
        _cpuStart = ThreadCpu.Milliseconds();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitMain = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        _pause = GC.GetTotalPauseDuration();
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _uploadsAtStart = UploadCount.Value;
    }

    public void GameDone() => _game = Stopwatch.GetTimestamp();

    public void DrawDone() => _draw = Stopwatch.GetTimestamp();

    /// <summary>After the present.</summary>
    public void FrameEnd()
    {
        long end = Stopwatch.GetTimestamp();
        double total = Ms(_start, end);
        if (total < _thresholdMs) return;
        _out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"slow frame {_frame} at {_since.Elapsed.TotalSeconds:F2} s ({SceneManager.GetActiveScene().name}): {total:F1} ms = game {Ms(_start, _game):F1} + draw {Ms(_game, _draw):F1} + present {Ms(_draw, end):F1}; " +
            $"main thread cpu {ThreadCpu.Milliseconds() - _cpuStart:F1} ms; fixed steps {GameLoop.LastFixedSteps}; " +
            $"gc {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:F1} ms; " +
            $"jit {System.Runtime.JitInfo.GetCompiledMethodCount(false) - _jitCount} methods {(System.Runtime.JitInfo.GetCompilationTime(false) - _jitTime).TotalMilliseconds:F1} ms (this thread {System.Runtime.JitInfo.GetCompiledMethodCount(true) - _jitMain}); " +
            $"allocated {GC.GetAllocatedBytesForCurrentThread() - _allocated} B; uploads {UploadCount.Value - _uploadsAtStart}"));
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}

/// <summary>Meshes and textures sent to the GPU so far (the slow-frame trace reads it).</summary>
internal static class UploadCount
{
    public static int Value;
}
