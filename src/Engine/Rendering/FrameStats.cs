namespace KartRace.Engine.Rendering;

/// <summary>
/// Frame rate and frame time over the last half second, plus the last frame's draw calls and triangles: what the
/// frame-rate overlay shows. The host records every presented frame; the figures refresh twice a second so they
/// can be read.
/// </summary>
public sealed class FrameStats
{
    /// <summary>How long the figures are averaged over before they refresh.</summary>
    public const double Window = 0.5;

    private double _windowSeconds, _windowWorst;
    private int _windowFrames;

    /// <summary>Frames per second over the last finished window.</summary>
    public double Fps { get; private set; }

    /// <summary>Mean frame time over the last finished window, in milliseconds.</summary>
    public double FrameMs { get; private set; }

    /// <summary>The longest frame of the last finished window, in milliseconds.</summary>
    public double WorstMs { get; private set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Bumped each time the averaged figures refresh.</summary>
    public int Version { get; private set; }

    public void Record(double frameSeconds, int drawCalls, int triangles)
    {
        DrawCalls = drawCalls;
        Triangles = triangles;
        if (!(frameSeconds > 0)) return;
        _windowSeconds += frameSeconds;
        _windowFrames++;
        if (frameSeconds > _windowWorst) _windowWorst = frameSeconds;
        if (_windowSeconds < Window) return;
        Fps = _windowFrames / _windowSeconds;
        FrameMs = _windowSeconds * 1000.0 / _windowFrames;
        WorstMs = _windowWorst * 1000.0;
        _windowSeconds = 0;
        _windowWorst = 0;
        _windowFrames = 0;
        Version++;
    }
}
