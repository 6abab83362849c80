namespace KartRace.Desktop.Hosting;

/// <summary>How the desktop window runs.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Where the window opens on the desktop; centred when not given or off the desktop.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Open as a borderless full-screen window.</summary>
    public bool FullScreen { get; init; }

    public string Title { get; init; } = "Kart Race";

    /// <summary>No VSync and no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many frames (null runs until the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame (3D view and overlays) to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Advance the game by exactly 1/60 s per frame whatever the real frame took, so pictures repeat.</summary>
    public bool FixedTimeStep { get; init; }

    /// <summary>Frames at the start left out of the measured figures.</summary>
    public int WarmupFrames { get; init; } = 60;

    public bool Audio { get; init; } = true;

    /// <summary>The frame-rate panel shows from the start (F3 toggles it).</summary>
    public bool ShowFrameStats { get; init; }

    /// <summary>Called after each frame is presented, with its time since the previous one (benchmarks).</summary>
    public Action<FrameSample>? FramePresented { get; init; }
}

/// <summary>One presented frame: seconds since the previous frame was presented, and what it drew.</summary>
public readonly record struct FrameSample(double Seconds, int DrawCalls, int Triangles);

/// <summary>What a run did, for the bench and the command line.</summary>
public readonly record struct DesktopRunResult(int ExitCode, int Frames, int MeasuredFrames, double MeasuredSeconds,
    double AverageTriangles, double AverageDrawCalls, long AllocatedBytes = 0)
{
    /// <summary>Managed bytes the main thread allocated per measured frame (game, render and UI together).</summary>
    public double AllocatedBytesPerFrame => MeasuredFrames > 0 ? (double)AllocatedBytes / MeasuredFrames : 0;

    public double FramesPerSecond => MeasuredSeconds > 0 ? MeasuredFrames / MeasuredSeconds : 0;
}
